using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>
/// The moves of the level in play, each with the exact position before it, so the last one can be taken
/// back: plates, screws and their swing come back to the bit.
/// A used item or power-up cannot be taken back (nor anything before it); a fall that won the level
/// neither, as the level is over. The countdown runs on: undo gives no time back.
/// </summary>
public sealed class UndoHistory : Component
{
    /// <summary>The history of the level in play, or null outside one.</summary>
    public static UndoHistory? Current
    {
        get => current.Value;
        private set => current.Value = value;
    }

    private static readonly PerEngine<UndoHistory?> current = new();


    /// <summary>The input whose lifted screw an undo puts down first.</summary>
    public ScrewPlayerInput? input;

    /// <summary>Played when an undo is refused.</summary>
    public AudioSource? refuseSound;

    /// <summary>Runs after every undo that took a move back.</summary>
    public event Action? Undone;

    /// <summary>Runs after a move or an item's use is kept.</summary>
    public event Action? Recorded;

    private sealed class Entry
    {
        public LevelMove Move;
        public Screw? Screw;
        public BoardScrewHole? From;
        public PlateScrewHole?[] Through = [];
        // Where each of the screw's joints held its plate (in the plate's own frame), null where not yet made.
        public Vector2?[] Anchors = [];
        public Plate[] Plates = [];
        public BodyMotion[] Motion = [];
    }

    private readonly List<Entry> entries = new();
    private readonly List<Rigidbody2D> bodies = new();
    private ScrewBoard? board;
    private Action? onLevelLoaded;

    /// <summary>Moves played in this level, oldest first, as a level's solution writes them.</summary>
    public int Count => entries.Count;

    /// <summary>Move <paramref name="index"/> of this level (0 the first).</summary>
    public LevelMove MoveAt(int index) => entries[index].Move;

    /// <summary>Whether the last move can be taken back now.</summary>
    public bool CanUndo => CanUndoNow(out _);

    protected override void OnEnable()
    {
        Current = this;
        GameManager.Instance.actionLoadLevel += onLevelLoaded ??= Clear;
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
        if (GameManager.Exists()) GameManager.Instance.actionLoadLevel -= onLevelLoaded;
    }

    /// <summary>Forgets every move (a level was loaded or restarted).</summary>
    public void Clear()
    {
        entries.Clear();
        board = null;
        bodies.Clear();
    }

    /// <summary>
    /// Called by the input just before <paramref name="screw"/> moves to <paramref name="to"/>: keeps the position.
    /// </summary>
    internal void RecordPin(Screw screw, BoardScrewHole to)
    {
        if (!FindBoard()) return;
        var entry = new Entry
        {
            Move = new LevelMove(board!.screws.IndexOf(screw), HoleIndex(to)),
            Screw = screw,
            From = screw.BoardScrewHole,
            Through = screw.PlateScrewHoles.ToArray(),
            Anchors = KeepAnchors(screw),
        };
        Keep(entry);
        entries.Add(entry);
        Recorded?.Invoke();
    }

    /// <summary>An item or power-up was used on <paramref name="target"/> (a plate or screw index, -1 for none): nothing before it can be taken back.</summary>
    public void RecordItem(Item.ItemType item, Component? target)
    {
        if (!FindBoard()) return;
        int index = target switch
        {
            Plate plate => PlateIndex(plate),
            Screw screw => board!.screws.IndexOf(screw),
            _ => -1,
        };
        entries.Add(new Entry { Move = LevelMove.UseItem(item, index) });
        Recorded?.Invoke();
    }

    /// <summary>Takes the last move back; false (with the refusal sound) when there is none that can be.</summary>
    public bool Undo()
    {
        if (!CanUndoNow(out var entry))
        {
            refuseSound?.Play();
            if (entry is { Move.IsItem: true }) Toast.Show(Engine, "An item's move cannot be undone");
            return false;
        }
        input?.PutDownLifted();
        entries.RemoveAt(entries.Count - 1);

        // The screw goes back through the holes it came from, as a pin would seat it.
        var screw = entry!.Screw!;
        var plateHoles = new List<PlateScrewHole?>(entry.Through);
        screw.UnPin(false);
        screw.Pin(entry.From!, plateHoles);
        entry.From!.Pin(screw);
        foreach (var hole in plateHoles) hole?.Pin(screw);
        // The joints hold the plates where they held them before, not where the plates have drifted to since.
        var joints = screw.HingeJoints;
        for (int i = 0; i < joints.Count && i < entry.Anchors.Length; i++)
            if (entry.Anchors[i] is { } anchor) joints[i].ConnectedAnchor = anchor;
        screw.boltsController?.PlayAnimPin();

        board!.plates.Clear();
        board.plates.AddRange(entry.Plates);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsAlive()) Engine.Physics.RestoreMotion(bodies[i], entry.Motion[i]);
        // The screw's joints are made now, from the poses put back, as they stood before the move: made at the
        // next step instead, they would wake plates that were asleep then, and a move in this very frame would
        // take them away unmade, leaving a plate they alone held asleep in the air.
        Engine.Physics.MakePendingJoints();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsAlive()) Engine.Physics.RestoreMotion(bodies[i], entry.Motion[i]);
        // As at the move itself: the world goes on from the position alone.
        Engine.Physics.ForgetHistory();
        Undone?.Invoke();
        return true;
    }

    private bool CanUndoNow(out Entry? entry)
    {
        entry = entries.Count > 0 ? entries[^1] : null;
        if (entry is null || entry.Move.IsItem) return false;
        if (!GameManager.Exists() || GameManager.Instance.gameState != TypeManager.GameState.Playing) return false;
        // A screw a saw or the level took away meanwhile cannot go back.
        return entry.Screw.IsAlive() && entry.From.IsAlive() && board.IsAlive();
    }

    private static Vector2?[] KeepAnchors(Screw screw)
    {
        var joints = screw.HingeJoints;
        var anchors = new Vector2?[joints.Count];
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].IsAlive() && (joints[i].IsConnected || !joints[i].AutoConfigureConnectedAnchor)) anchors[i] = joints[i].ConnectedAnchor;
        return anchors;
    }

    private void Keep(Entry entry)
    {
        entry.Plates = board!.plates.ToArray();
        var motion = new BodyMotion[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsAlive()) motion[i] = Engine.Physics.CaptureMotion(bodies[i]);
        entry.Motion = motion;
    }

    // The level's board and its bodies, found at the first move of a level: every plate and screw, in the board's order.
    private bool FindBoard()
    {
        if (board.IsAlive()) return true;
        entries.Clear();
        bodies.Clear();
        board = Engine.FindObjectOfType<LevelInfo>()?.board;
        if (!board.IsAlive()) return false;
        foreach (var plate in board!.plates)
            if (plate.rigidbody2D is { } rb) bodies.Add(rb);
        foreach (var screw in board.screws)
            if (screw.GetComponent<Rigidbody2D>() is { } rb) bodies.Add(rb);
        return true;
    }

    private int HoleIndex(BoardScrewHole hole)
    {
        int i = board!.boardScrewHoles.IndexOf(hole);
        if (i >= 0) return i;
        int ad = board.adScrewHoles.IndexOf(hole);
        return ad < 0 ? -1 : board.boardScrewHoles.Count + ad;
    }

    // Plates are numbered as the level lists them; the board drops fallen ones from its own list, the bodies keep them all.
    private int PlateIndex(Plate plate)
    {
        int n = 0;
        foreach (var rb in bodies)
        {
            var p = rb.GetComponent<Plate>();
            if (p is null) break;
            if (p == plate) return n;
            n++;
        }
        return -1;
    }
}
