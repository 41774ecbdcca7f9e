using Anvil;
using Zarvek;

/// <summary>
/// Follows the position of the level in play for the advice pieces: counts every change (a move, an item
/// used, an undo, a level loaded or restarted) and says when the board has come to rest after it, which is
/// when it can be asked about: a board still moving has momentum that a copy of its poses does not carry,
/// so its outcome can only be read once it is still. Nothing is allocated per frame.
/// </summary>
public sealed class PositionWatch : Component
{
    /// <summary>Seconds after a change before the position counts as quiet (a bolt's flight and drive-in, the first swing).</summary>
    public const float QuietSeconds = 0.3f;

    public ScrewPlayerInput? input;
    public UndoHistory? history;
    public LevelManager? levels;

    /// <summary>Raised at once when the position changes; pending hints and the pulses of an old one end.</summary>
    public event Action? Changed;

    /// <summary>Raised when a level has been loaded or restarted, before <see cref="Changed"/>.</summary>
    public event Action? Loaded;

    private Action? onLoaded, onUndone, onRecorded;
    private Action<Screw>? onDriven;
    private int seenMoves;
    private float quietFor, stillFor;
    private ScrewBoard? board;
    private readonly List<Plate> plates = new();

    /// <summary>Grows by one at every change of the position.</summary>
    public int Version { get; private set; }

    /// <summary>A plate slower than this (world units and degrees a second) counts as still.</summary>
    public const float StillSpeed = 0.01f, StillDegrees = 2f;

    /// <summary>
    /// Seconds after which a board that will not come to rest counts as at rest all the same: a plate hanging on one
    /// screw swings for a minute and more, long after the blows of the move are over, and the advisor ends a swing itself.
    /// </summary>
    public const float RestCapSeconds = 8f;

    /// <summary>Seconds every plate must stay still: a swinging plate stands still for an instant at each turn.</summary>
    public const float StillSeconds = 0.5f;

    /// <summary>
    /// True when nothing has changed for <see cref="QuietSeconds"/>, no bolt flies and every plate on the board
    /// has been still for <see cref="StillSeconds"/> (or <see cref="RestCapSeconds"/> have passed).
    /// </summary>
    public bool AtRest => quietFor >= QuietSeconds && !(input?.flight?.Flying ?? false) && (quietFor >= RestCapSeconds || stillFor >= StillSeconds);

    /// <summary>The board of the level in play, or null.</summary>
    public ScrewBoard? Board
    {
        get
        {
            if (board.IsAlive()) return board;
            // The level manager's level, not any in the scene: a replaced one lingers until the frame ends.
            board = levels?.CurrentLevel?.GetComponent<LevelInfo>()?.board;
            // Found as the level starts, before any fall: the board's list is then in the level's order.
            plates.Clear();
            if (board is not null) plates.AddRange(board.plates);
            return board;
        }
    }

    /// <summary>Plate <paramref name="index"/> as the level lists it (fallen ones too), or null.</summary>
    public Plate? PlateAt(int index) => Board is not null && index >= 0 && index < plates.Count && plates[index].IsAlive() ? plates[index] : null;

    protected override void OnEnable()
    {
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.actionLoadLevel += onLoaded ??= LevelLoaded;
        if (input is not null) input.ScrewDriven += onDriven ??= Driven;
        if (history is not null)
        {
            history.Undone += onUndone ??= MarkChanged;
            history.Recorded += onRecorded ??= Wake;
        }
    }

    private void Wake() => Idle = false;

    protected override void OnDisable()
    {
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.actionLoadLevel -= onLoaded;
        if (input is not null) input.ScrewDriven -= onDriven;
        if (history is not null)
        {
            history.Undone -= onUndone;
            history.Recorded -= onRecorded;
        }
    }

    protected override void Update()
    {
        // Items and power-ups leave their mark only in the history.
        if (history is not null && history.Count != seenMoves) MarkChanged();
        quietFor += Time.DeltaTime;
        // Past the cap the board counts as at rest whatever moves, so its plates need no walk.
        if (quietFor < RestCapSeconds) stillFor = AllStill() ? stillFor + Time.DeltaTime : 0f;
        // Past the cap nothing but a change (which wakes it) can alter what it says.
        else Idle = true;
    }

    /// <summary>Counts a change of the position now.</summary>
    public void MarkChanged()
    {
        Version++;
        quietFor = stillFor = 0f;
        Idle = false;
        seenMoves = history?.Count ?? 0;
        Changed?.Invoke();
    }

    private void Driven(Screw _) => MarkChanged();

    private void LevelLoaded()
    {
        board = null;
        _ = Board;
        Loaded?.Invoke();
        MarkChanged();
    }

    // A plate falling free moves too; one that has dropped below the line has left the board's list.
    private bool AllStill()
    {
        var b = Board;
        if (b is null) return false;
        foreach (var plate in b.plates)
        {
            if (plate.rigidbody2D is not { Simulated: true, IsAwake: true } rb) continue;
            if (rb.Velocity.Length() > StillSpeed || MathF.Abs(rb.AngularVelocity) > StillDegrees) return false;
        }
        return true;
    }
}
