namespace Zarvek.Solving;

/// <summary>What the advisor found about an asked position.</summary>
public enum AdviceKind
{
    /// <summary>Still searching.</summary>
    Pending,

    /// <summary><see cref="AdviceRequest.Move"/> starts a shortest win.</summary>
    NextMove,

    /// <summary>Proved: no line of moves wins from the position, the items the player holds spent as they may (power-ups are not counted).</summary>
    DeadEnd,

    /// <summary>Every plate has fallen already.</summary>
    Won,

    /// <summary>The search could not tell (see <see cref="AdviceRequest.Detail"/>).</summary>
    Unknown,
}

/// <summary>
/// One question to a <see cref="PositionAdvisor"/>: the game polls <see cref="Done"/> each frame (no
/// allocation); once it is true the other members are final.
/// </summary>
public sealed class AdviceRequest
{
    private volatile bool done;

    internal AdviceRequest(BoardSnapshot? snapshot, bool foresight = false) : this(snapshot, new CancellationTokenSource(), foresight)
    {
    }

    /// <summary>A question that a newer one cancels together with another's (<paramref name="cancel"/>).</summary>
    internal AdviceRequest(BoardSnapshot? snapshot, CancellationTokenSource cancel, bool foresight = false)
    {
        Snapshot = snapshot;
        Cancel = cancel;
        Foresight = foresight;
    }

    internal BoardSnapshot? Snapshot { get; }

    /// <summary>Asked as the move was made: the board is played on to rest first, whether it moves yet or not.</summary>
    internal bool Foresight { get; }

    /// <summary>A foresight's board once at rest, when known: a question about that place lets it run on.</summary>
    internal volatile Position? Settled;

    /// <summary>
    /// A foresight's playout came to rest as play's physics will (see <see cref="SolverWorld.EndedAsPlayWill"/>): its
    /// answer holds for the board in play before that board is still. Set before the answer is published.
    /// </summary>
    internal bool SettledAsPlayWill { get; set; }

    internal CancellationTokenSource Cancel { get; }

    /// <summary>True once the answer is in.</summary>
    public bool Done => done;

    public AdviceKind Kind { get; private set; } = AdviceKind.Pending;

    /// <summary>NextMove: the first move of a shortest win from the asked position.</summary>
    public LevelMove Move { get; private set; }

    /// <summary>NextMove: the number of moves of that shortest win, this one included.</summary>
    public int MovesLeft { get; private set; } = -1;

    /// <summary>Unknown: why, for a person; DeadEnd and NextMove: how it was found.</summary>
    public string Detail { get; private set; } = "";

    internal void Answer(AdviceKind kind, string detail, LevelMove move = default, int movesLeft = -1)
    {
        if (done) return;
        Kind = kind;
        Move = move;
        MovesLeft = movesLeft;
        Detail = detail;
        // Published last: a reader that sees Done sees the rest.
        done = true;
    }
}
