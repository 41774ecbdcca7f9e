using Anvil;
using Zarvek;

namespace LevelForge;

/// <summary>
/// How long a player lets the board run between moves: a fixed gap, or until every plate is asleep and then a gap.
/// A recorded line must win at any sensible pace, since a plate left swinging comes to rest elsewhere than one caught mid-swing.
/// </summary>
public readonly record struct Pace(float Gap, bool UntilAtRest)
{
    /// <summary>The verifier's own brisk pace.</summary>
    public static readonly Pace Brisk = new(LevelVerifier.SecondsBetweenMoves, false);

    /// <summary>A patient player: waits for the board to come to rest, then a second more.</summary>
    public static readonly Pace AtRest = new(1f, true);

    /// <summary>The paces `verify --every-pace` and the recorder check a line at.</summary>
    public static readonly Pace[] Checked = { Brisk, new(4f, false), AtRest };

    /// <summary>Longest wait for the board to come to rest before the gap is counted anyway.</summary>
    public const float MostWaitForRest = 20f;

    /// <summary>Simulated seconds this pace may take over one move at most.</summary>
    public float MostSecondsPerMove => Gap + (UntilAtRest ? MostWaitForRest : 0f);

    public override string ToString() => UntilAtRest ? $"at rest, then {Gap:0.#} s" : $"{Gap:0.#} s between moves";

    /// <summary>Reads "1.5" (seconds between moves) or "rest" / "rest+2" (at rest, then seconds).</summary>
    public static bool TryParse(string text, out Pace pace)
    {
        pace = default;
        var style = System.Globalization.NumberStyles.Float;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (text.StartsWith("rest", StringComparison.OrdinalIgnoreCase))
        {
            var rest = text[4..].TrimStart('+');
            float gap = 1f;
            if (rest.Length > 0 && (!float.TryParse(rest, style, culture, out gap) || gap < 0)) return false;
            pace = new Pace(gap, true);
            return true;
        }
        if (!float.TryParse(text, style, culture, out var seconds) || seconds <= 0) return false;
        pace = new Pace(seconds, false);
        return true;
    }

    /// <summary>Lets the board run as this pace's player would after a move.</summary>
    public void Wait(HeadlessHost host, ScrewBoard board)
    {
        if (UntilAtRest) host.StepUntil(() => AllAsleep(board), (int)(MostWaitForRest / HeadlessHost.FrameSeconds));
        host.StepSeconds(Gap);
    }

    private static bool AllAsleep(ScrewBoard board)
    {
        foreach (var plate in board.plates)
            if (plate.rigidbody2D is { IsAwake: true }) return false;
        return true;
    }
}
