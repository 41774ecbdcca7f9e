/*
 * Checks a challenge file in two stages: first what can be read from the file alone, then a played
 * run in the real scene. Verify returns null for a file that is no challenge and otherwise stops
 * at the first failure, so the scene is opened only for a template that passed Authoring and the
 * lint. Play lets LevelVerifier make the recorded moves, waits for the game controller to decide,
 * and judges by the game's own state.
 */
using System.Globalization;
using System.Text.Json;
using Anvil;
using Zarvek;

namespace LevelForge;

/// <summary>
/// Proves a challenge: its objectives name plates of its board, have instructions and rewards; its
/// recorded solution, played as taps in the real challenge scene, wins with every objective met in turn.
/// </summary>
public static class ChallengeVerifier
{
    /// <summary>Simulated seconds the controller may take to decide after the last move (the tutorial's pauses included).</summary>
    public const float DecideBound = 20f;

    /// <summary>The verdict for a challenge template, or null when the file is no challenge.</summary>
    public static Verdict? Verify(string templateFile, TextWriter? trace = null)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(templateFile),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("challenge", out _)) return null;
            // The clone outlives the document, which is disposed when this block ends; root is
            // still needed for ChallengeTemplate.Read.
            root = doc.RootElement.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Not readable as JSON at all: the puzzle verifier words that failure.
            return null;
        }
        var template = TemplateFiles.Read(templateFile, out var unreadable);
        if (template is null) return Verdict.Fail(unreadable, 0);
        var challenge = ChallengeTemplate.Read(root, out var error);
        if (challenge is null) return Verdict.Fail(error, 0);
        if (Authoring(challenge, template.plates.Count) is { } fault) return Verdict.Fail(fault, 0);
        var findings = LevelLint.Check(template);
        if (findings.Count > 0) return Verdict.Fail(string.Join("; ", findings), 0);
        try
        {
            using var stage = LevelStage.Open("Challenges", File.ReadAllText(templateFile), Scenes.Challenge, chooseLevel: true);
            return Play(stage.Host, challenge, trace);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Verdict.Fail($"could not be staged: {ex.Message}", 0);
        }
    }

    /// <summary>What makes the challenge unplayable as written, or null.</summary>
    public static string? Authoring(ChallengeTemplate challenge, int plates)
    {
        if (challenge.objectives.Count == 0) return "it has no objectives";
        // Only the sum counts: 0 minutes and 30 seconds passes, 1 minute and -60 seconds does not.
        if (challenge.minutes * 60 + challenge.seconds <= 0) return "its time is not positive";
        if (challenge.rewards is null or { Count: 0 }) return "it defines no rewards";
        for (int k = 0; k < challenge.objectives.Count; k++)
        {
            var o = challenge.objectives[k];
            // Objectives are numbered from 1 in messages, while plates keep their index from 0: on
            // a board of 5 plates, 0 to 4 are valid.
            string which = "objective " + (k + 1).ToString(CultureInfo.InvariantCulture);
            if (o.instruction.Trim().Length == 0) return which + " has no instruction";
            // A clear or tutorial objective may leave its plates empty, but any it does list are
            // still range-checked below.
            if (!o.clear && !o.tutorial && o.plates.Count == 0) return which + " has no target";
            foreach (int p in o.plates)
                if (p < 0 || p >= plates) return which + " names plate " + p.ToString(CultureInfo.InvariantCulture) + ", which the board does not have";
        }
        return null;
    }

    private static Verdict Play(HeadlessHost host, ChallengeTemplate challenge, TextWriter? trace)
    {
        var engine = host.Engine;
        var controller = engine.FindObjectOfType<TPK_GameController>();
        var board = engine.FindObjectOfType<LevelInfo>()?.board;
        if (controller is null || board is null) return Verdict.Fail("the challenge did not load: " + LevelStage.FirstError(host), 0);
        // A copy taken before the first move, so the indices reported for fallen plates stay those
        // of the loaded board even if its own list changes during play.
        var plates = new List<Plate>(board.plates);
        var falls = new List<string>();
        // Subscribed before the solution is played, or the early falls would be missing from the
        // trace and the failure text.
        board.PlateFell += plate => falls.Add(plates.IndexOf(plate).ToString(CultureInfo.InvariantCulture) + " at " + (engine.Time.ScaledSeconds).ToString("0.0", CultureInfo.InvariantCulture) + " s");

        // A run that was not won is not rejected here, since the controller may still be about to
        // decide; its reason is used only if no decision comes.
        var played = LevelVerifier.Play(host, trace);
        var start = engine.Time.ScaledSeconds;
        // The bound counts scaled game time from the end of the moves: if they end at 42 s, the
        // wait gives up once the clock passes 62 s.
        host.StepUntil(() => controller.IsDecided || engine.Time.ScaledSeconds - start > DecideBound, int.MaxValue);
        trace?.WriteLine("  plates fell in the order " + string.Join(", ", falls));
        if (global::GameManager.Instance.GameStatus == global::GameManager.Loose)
        {
            string reason = engine.FindObjectOfType<ChallengeObjectives>() is not null ? Reason(controller) : "lost";
            return Verdict.Fail("lost: " + reason + " (plates fell in the order " + string.Join(", ", falls) + ")", played.Seconds);
        }
        if (!controller.IsDecided)
            return Verdict.Fail($"not decided: objective {controller.ObjectivesShown} of {challenge.objectives.Count} still open" + (played.Won ? "" : " (" + played.Reason + ")"), played.Seconds);
        // Reaching this point means decided and not lost. That is not enough: with 3 objectives,
        // the controller must have shown 3 and the game manager must have 0 left.
        if (controller.ObjectivesShown != challenge.objectives.Count || global::GameManager.Instance.Objectives != 0)
            return Verdict.Fail("won without every objective shown and met", played.Seconds);
        return new Verdict(true, "", played.Seconds);
    }

    /// <summary>
    /// A missing text object, a null text and an empty one all give the fallback.
    /// </summary>
    private static string Reason(TPK_GameController controller) =>
        controller.Game_Elements.GameOverText?.Text is { Length: > 0 } text ? text : "no reason shown";
}
