using Anvil;
using Zarvek;

/// <summary>What is known of the position in play.</summary>
public enum PositionVerdict
{
    /// <summary>Not yet worked out (the board is still moving, or the search runs).</summary>
    Pending,

    /// <summary>It can be won; <see cref="MoveAdvice.VerdictNow"/> gives the first move of a shortest win.</summary>
    Move,

    /// <summary>Proved lost: no sequence of moves wins from here.</summary>
    Lost,

    /// <summary>The level is won.</summary>
    Won,

    /// <summary>The search could not tell.</summary>
    Unknown,
}

/// <summary>
/// Asks about the position in play in the background after every change, once the board is quiet, and
/// keeps the answer for that position: the dead-end banner is told at once, HINT reads it when asked.
/// </summary>
public sealed class MoveAdvice : Component
{
    public PositionWatch? watch;
    public DeadEndBanner? banner;

    private int answeredVersion = -1;
    private PositionVerdict verdict;
    private LevelMove move;
    private Action? onChanged;

    /// <summary>Whether the level in play can be asked about at all.</summary>
    public bool Available => false;

    /// <summary>What is known of the position in play now; <paramref name="next"/> is set for <see cref="PositionVerdict.Move"/>.</summary>
    public PositionVerdict VerdictNow(out LevelMove next)
    {
        next = move;
        if (watch is null || answeredVersion != watch.Version) return PositionVerdict.Pending;
        return verdict;
    }

    protected override void OnEnable()
    {
        if (watch is not null) watch.Changed += onChanged ??= PositionChanged;
    }

    protected override void OnDisable()
    {
        if (watch is not null) watch.Changed -= onChanged;
    }

    /// <summary>Takes the answer for position <paramref name="version"/> and tells the banner.</summary>
    private void Answered(int version, PositionVerdict kind, LevelMove next)
    {
        if (watch is null || version != watch.Version) return;
        answeredVersion = version;
        verdict = kind;
        move = next;
        if (kind == PositionVerdict.Lost) banner?.Lost();
        else if (kind is PositionVerdict.Move or PositionVerdict.Won) banner?.Winnable();
    }

    private void PositionChanged() => banner?.Hide();
}
