using System.Numerics;
using Anvil;
using Zarvek;

namespace LevelForge;

/// <summary>The outcome of playing one level's solution: won, or why not.</summary>
/// <param name="Move">The index of the move that was refused, the line's length when every move was made but the level not won, else -1.</param>
public readonly record struct Verdict(bool Won, string Reason, float Seconds, int Move = -1)
{
    public static Verdict Fail(string reason, float seconds, int move = -1) => new(false, reason, seconds, move);
}

/// <summary>
/// Proves a template winnable: reads it, refuses it on any lint finding, loads it into the real puzzle
/// scene in the headless host, plays its recorded solution as taps (the screw where it sits, then the target hole), lets the physics run
/// and requires the win within <see cref="TimeBound"/> seconds of simulated time. Like a player, it waits with the
/// screw in hand while a plate still swinging covers the target hole, until the pin would take only plates at rest.
/// </summary>
public static class LevelVerifier
{
    /// <summary>Simulated seconds a level has to be won in, moves and falling included: a minute, and more for long solutions.</summary>
    public static float TimeBound(int moves) => TimeBound(moves, Pace.Brisk);

    /// <summary>The same bound at <paramref name="pace"/>.</summary>
    public static float TimeBound(int moves, Pace pace) => MathF.Max(60f, moves * (pace.MostSecondsPerMove + 1f) + 30f);

    /// <summary>Longest a player waits, screw in hand, for a swinging plate to clear the target hole.</summary>
    public const float MostWaitForPin = 8f;

    /// <summary>Seconds the physics runs after each move before the next one.</summary>
    public const float SecondsBetweenMoves = 1.5f;

    /// <summary>Frames from one tap to the next: the press, the release, a frame to spare.</summary>
    private const int FramesPerTap = 3;

    /// <summary>Plays the template file as the first catalogue level of a fresh game.</summary>
    public static Verdict Verify(string templateFile, TextWriter? trace = null) => Verify(templateFile, Pace.Brisk, trace);

    /// <summary>Plays the template file's solution at <paramref name="pace"/>.</summary>
    public static Verdict Verify(string templateFile, Pace pace, TextWriter? trace = null)
    {
        var template = TemplateFiles.Read(templateFile, out var unreadable);
        if (template is null) return Verdict.Fail(unreadable, 0);
        var findings = LevelLint.Check(template);
        if (findings.Count > 0) return Verdict.Fail(string.Join("; ", findings), 0);

        try
        {
            using var stage = LevelStage.Open(template);
            // The stage plays every template as the first catalogue level, whose clock (60 s) a long hard
            // line outlasts at the verifier's pace: a hard level gets the hard series' clock.
            if (IsHard(templateFile) && Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.LevelTime = Zarvek.GameManager.HardLevelTime;
            return Play(stage.Host, pace, trace);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Verdict.Fail($"could not be staged: {ex.Message}", 0);
        }
    }

    /// <summary>A file of the hard series' folder (a level or a candidate for one).</summary>
    private static bool IsHard(string templateFile) =>
        Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(templateFile))) == Generation.SlotPlan.Folder(Generation.Series.Hard);

    /// <summary>Plays the solution of the level that is live in <paramref name="host"/>'s puzzle scene.</summary>
    public static Verdict Play(HeadlessHost host, TextWriter? trace = null) => Play(host, Pace.Brisk, trace);

    /// <summary>The same at <paramref name="pace"/>; a slower pace than the verifier's own checks the board, not the clock.</summary>
    public static Verdict Play(HeadlessHost host, Pace pace, TextWriter? trace = null)
    {
        var engine = host.Engine;
        // A player reads the cards that greet a level and closes them; they stop taps while they show.
        ExplainerCard.CloseAll(engine);
        var start = engine.Time.ScaledSeconds;
        float Elapsed() => (float)(engine.Time.ScaledSeconds - start);

        var info = engine.FindObjectOfType<LevelInfo>();
        if (info?.board is null) return Verdict.Fail("the level did not load: " + LevelStage.FirstError(host), 0);
        if (LevelStage.FirstLevelError(host) is { } authoring) return Verdict.Fail(authoring, 0);
        var input = engine.FindObjectOfType<ScrewPlayerInput>();
        if (input is null) return Verdict.Fail("the scene has no player input", 0);
        if (info.solution.Count == 0) return Verdict.Fail("the template records no solution", 0);

        var board = info.board;
        float bound = TimeBound(info.solution.Count, pace);
        if (pace != Pace.Brisk && Zarvek.GameManager.Exists())
            Zarvek.GameManager.Instance.LevelTime = MathF.Max(Zarvek.GameManager.Instance.LevelTime, bound + 10f);
        GrantItems(info.solution);
        for (int m = 0; m < info.solution.Count; m++)
        {
            var move = info.solution[m];
            string what = $"move {m + 1} ({move})";
            if (move.IsItem)
            {
                if (PlayItem(host, board, move) is { } refused) return Verdict.Fail($"{what}: {refused}", Elapsed(), m);
                pace.Wait(host, board);
                if (trace is not null) Trace(trace, what, board, Elapsed());
                continue;
            }
            if (move.Screw < 0 || move.Screw >= board.screws.Count || !board.screws[move.Screw].IsAlive())
                return Verdict.Fail($"{what}: there is no such screw", Elapsed(), m);
            var target = Hole(board, move.Hole);
            if (target is null) return Verdict.Fail($"{what}: there is no such hole", Elapsed(), m);
            if (Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win)
                return Verdict.Fail($"{what}: the level was already won before the solution ended", Elapsed(), m);

            var screw = board.screws[move.Screw];
            Tap(host, screw.Transform.Position);
            if (!ReferenceEquals(input.SelectedScrew, screw)) return Verdict.Fail($"{what}: the screw could not be lifted", Elapsed(), m);
            WaitForPin(host, input, screw, target, board);
            Tap(host, target.Transform.Position);
            if (!ReferenceEquals(screw.BoardScrewHole, target)) return Verdict.Fail($"{what}: the screw could not be pinned there", Elapsed(), m);

            pace.Wait(host, board);
            if (trace is not null) Trace(trace, what, board, Elapsed());
            if (Elapsed() > bound) return Verdict.Fail($"{what}: the solution takes longer than {bound} s", Elapsed(), m);
        }

        bool won = host.StepUntil(() => Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win || Elapsed() > bound, int.MaxValue)
            && Zarvek.GameManager.Instance.gameState == TypeManager.GameState.Win;
        return won
            ? new Verdict(true, "", Elapsed())
            : Verdict.Fail($"not won within {bound} s: {board.plates.Count} plate(s) still on the board", Elapsed(), info.solution.Count);
    }

    /// <summary>
    /// Steps the game while the pin of <paramref name="screw"/> into <paramref name="target"/> would be refused
    /// or would take a plate that has not been still for a while (one swinging past, or at the top of its
    /// swing), for at most <see cref="MostWaitForPin"/> s.
    /// </summary>
    private static void WaitForPin(HeadlessHost host, ScrewPlayerInput input, Screw screw, BoardScrewHole target, ScrewBoard board)
    {
        var still = new Dictionary<Plate, int>();
        int frames = (int)(MostWaitForPin / HeadlessHost.FrameSeconds);
        for (int f = 0; f < frames; f += FramesPerTap)
        {
            foreach (var plate in board.plates)
                still[plate] = plate.rigidbody2D is { IsAwake: true } rb && (rb.Velocity.Length() > 0.05f || MathF.Abs(rb.AngularVelocity) > 3f)
                    ? 0
                    : still.GetValueOrDefault(plate) + 1;
            if (PinTakesStillPlates(input, screw, target, still)) return;
            host.Step(FramesPerTap);
        }
    }

    /// <summary>Looks in a row (a tap's frames apart) a plate must have been slow before a pin may take it: half a second.</summary>
    private const int StillLooks = 10;

    private static bool PinTakesStillPlates(ScrewPlayerInput input, Screw screw, BoardScrewHole target, Dictionary<Plate, int> still)
    {
        if (input.CheckPin(screw, target, out _) != PinOutcome.Commit) return false;
        foreach (var hole in input.LinedUp)
            if (hole?.Plate is { } plate && plate.rigidbody2D is { IsAwake: true } && still.GetValueOrDefault(plate) < StillLooks) return false;
        return true;
    }

    /// <summary>Gives the player enough units for every item move of the solution.</summary>
    private static void GrantItems(List<LevelMove> solution)
    {
        Span<int> uses = stackalloc int[2];
        foreach (var move in solution)
            if (move.IsItem && (int)move.ItemType is >= 0 and < 2) uses[(int)move.ItemType]++;
        for (int t = 0; t < uses.Length; t++)
        {
            var type = (Item.ItemType)t;
            int missing = uses[t] - ItemManager.ItemCount(type);
            if (missing > 0) ItemManager.AddItem(type, missing);
        }
    }

    /// <summary>Taps the item's button in the item bar, then its target; why not, when it did not act.</summary>
    private static string? PlayItem(HeadlessHost host, ScrewBoard board, LevelMove move)
    {
        var engine = host.Engine;
        // The first level's tutorial card would take the tap meant for the bar: the player closes it first.
        engine.Find("TutorialPanel")?.SetActive(false);
        var buttons = new List<ItemButton>();
        engine.FindObjectsOfType(buttons);
        var button = buttons.Find(b => b.item is not null && b.item.itemType == move.ItemType);
        if (button?.item is null) return "the scene has no button for that item";
        host.Tap(button.GetComponent<Anvil.UiRect>()!.ScreenRect.Center);
        host.Step(FramesPerTap);
        if (!button.item.active) return "the item could not be armed";

        if (move.ItemType == Item.ItemType.Bomb)
        {
            var plate = move.Target >= 0 && move.Target < board.plates.Count ? board.plates[move.Target] : null;
            if (plate is null || !plate.IsAlive()) return "there is no such plate on the board";
            Tap(host, plate.Transform.Position);
            if (button.item.active) return "the bomb found no plate at the plate's centre";
            return plate.collider is { IsTrigger: true } ? null : "the bomb blasted another plate than the one named";
        }
        var screw = move.Target >= 0 && move.Target < board.screws.Count ? board.screws[move.Target] : null;
        if (screw is null || !screw.IsAlive()) return "there is no such screw";
        Tap(host, screw.Transform.Position);
        return screw.IsAlive() ? "the screwdriver did not remove the screw" : null;
    }

    private static void Trace(TextWriter trace, string what, ScrewBoard board, float seconds)
    {
        trace.Write($"  {seconds,5:0.0} s after {what}:");
        foreach (var plate in board.plates)
        {
            var p = plate.Transform.Position;
            trace.Write($" {plate.Name} ({p.X:0.00}, {p.Y:0.00}) {plate.Transform.Rotation:0}°;");
        }
        trace.WriteLine();
    }

    private static BoardScrewHole? Hole(ScrewBoard board, int index)
    {
        if (index >= 0 && index < board.boardScrewHoles.Count) return board.boardScrewHoles[index];
        int ad = index - board.boardScrewHoles.Count;
        return ad >= 0 && ad < board.adScrewHoles.Count ? board.adScrewHoles[ad] : null;
    }

    /// <summary>A player's tap at a world point: press and release, then a frame to spare.</summary>
    public static void Tap(HeadlessHost host, Vector3 world)
    {
        host.TapWorld(new Vector2(world.X, world.Y));
        host.Step(FramesPerTap);
    }

}
