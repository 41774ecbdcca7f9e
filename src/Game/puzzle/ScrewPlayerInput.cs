using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>
/// The puzzle's one move from taps: pick a screw out of its hole, then pin it into a free board hole
/// over which every plate has a hole lined up.
/// </summary>
public sealed class ScrewPlayerInput : Component
{
    /// <summary>Farthest a covering plate's hole may sit from the target's centre and still line up.</summary>
    public const float AlignTolerance = 0.05f;

    /// <summary>The target's world scale x times this is how far a pin looks for covering plates.</summary>
    public const float CoverRadiusFactor = 0.125f;

    public Camera? mainCamera;

    /// <summary>Played when a tap is refused (a locked screw, a hole that does not take the screw).</summary>
    public AudioSource? refuseSound;

    private Screw? currentScrew;

    /// <summary>Raised when a tap lifts a screw out of its hole.</summary>
    public event Action<Screw>? ScrewLifted;

    /// <summary>Raised when a lifted screw is driven into a new hole.</summary>
    public event Action<Screw>? ScrewDriven;

    /// <summary>Keeps each committed move so it can be taken back (none in tools that play moves themselves).</summary>
    public UndoHistory? history;

    /// <summary>Draws a moved screw flying to its hole before it is driven in (none: it is driven in at once).</summary>
    public ScrewFlight? flight;

    /// <summary>Taps are handled only while this is true.</summary>
    public static bool canInput
    {
        get => inputAllowed.Value;
        set => inputAllowed.Value = value;
    }

    private static readonly PerEngine<bool> inputAllowed = new(static () => true);


    private readonly List<Collider2D> hits = new();
    private readonly List<PlateScrewHole?> linedUp = new();

    /// <summary>The lifted screw, or null (a destroyed one counts as none).</summary>
    public Screw? SelectedScrew => currentScrew.IsAlive() ? currentScrew : null;

    // Only a press can give it work.
    protected override void Awake()
    {
        WakesOnInput = true;
        Idle = true;
    }

    protected override void Update()
    {
        Idle = true;
        // A press on a control or a shown panel is the UI's, never the board's.
        if (Engine.Input.GetPointerDown() && canInput && !Engine.Ui.PointerOverUiThisFrame) HandleTap();
    }

    private void HandleTap()
    {
        if (GameManager.Instance.gameState != TypeManager.GameState.Playing) return;
        // An armed item takes the next tap on the board.
        if (ItemManager.Instance is { isActiveItem: true }) return;
        if (Viewer() is not { } viewer)
        {
            // Screen coordinates read as world points would pick and pin at the wrong place.
            Log.Warning("ScrewPlayerInput has no camera to convert the pointer to the world; the tap is ignored.");
            return;
        }
        tapWorld = keyPoint ?? viewer.ScreenToWorld(Engine.Input.PointerPosition);
        if (!currentScrew.IsAlive()) Pick();
        else Pin();
    }

    private Camera? Viewer() => mainCamera.IsAlive() ? mainCamera : Camera.Main;

    // Where the tap being handled acts, in the world (read once per tap).
    private Vector2 tapWorld;

    // Where a key press acts (the focused screw or hole), standing in for the pointer for one tap.
    private Vector2? keyPoint;

    /// <summary>A tap at world point <paramref name="world"/> without the pointer (keyboard play): the same pick or pin, the same rules.</summary>
    public void TapAt(Vector2 world)
    {
        if (!canInput) return;
        keyPoint = world;
        try { HandleTap(); }
        finally { keyPoint = null; }
    }

    private void Pick()
    {
        int layer = Engine.Physics.Layers.NameToLayer("InputPlayer");
        if (layer < 0) return;
        var hit = Engine.Physics.OverlapPoint(tapWorld, 1 << layer);
        if (hit is null) return;
        var screw = hit.Transform.Parent?.SceneObject.GetComponent<Screw>();
        if (screw is null) return;
        if (!screw.BoardScrewHole.IsAlive()) return;
        if (!CanLift(screw))
        {
            Refuse(screw);
            return;
        }

        currentScrew = screw;
        screw.PlayAnimUnPin();
        ScrewLifted?.Invoke(screw);
        var powerUps = PowerUpsManager.Instance;
        if (powerUps.destroyScrew)
        {
            powerUps.UnScrew(screw.SceneObject);
            screw.BoardScrewHole?.UnPin();
        }
    }

    private void Pin()
    {
        var screw = currentScrew!;
        var target = FindTarget(tapWorld);
        if (target is null) return;
        if (target.isLockAll || target.isLocked)
        {
            Refuse(screw, target);
            return;
        }

        switch (CheckPin(screw, target, out var board))
        {
            case PinOutcome.DropBack:
                // The player tapped the hole the screw came from: drop it back.
                if (!board!.isLockAll)
                {
                    screw.boltsController?.PlayAnimPin();
                    currentScrew = null;
                }
                return;
            case PinOutcome.Occupied:
                RePick(screw);
                return;
            case PinOutcome.Commit:
                Commit(screw, board!);
                return;
            case PinOutcome.AdLocked:
                // An ad-locked hole asks for its video through its own tap.
                UnlockHole(board!, ok => { if (ok) Commit(screw, board!); });
                return;
            case PinOutcome.None when board is not null:
                // A hole that did not take the screw refuses.
                Refuse(screw, board);
                return;
        }
    }

    /// <summary>
    /// The pin rule for <paramref name="screw"/> into <paramref name="target"/>, with nothing changed:
    /// which board hole the search around the target settles on, and what a pin there would do. On
    /// <see cref="PinOutcome.Commit"/>, <see cref="LinedUp"/> holds the plate holes the screw would take.
    /// </summary>
    internal PinOutcome CheckPin(Screw screw, BoardScrewHole target, out BoardScrewHole? board)
    {
        board = null;
        if (target.isLockAll || target.isLocked) return PinOutcome.None;
        var c = target.Transform.Position;
        var centre = new Vector2(c.X, c.Y);
        float radius = target.Transform.LossyScale.X * CoverRadiusFactor;
        Engine.Physics.OverlapCircleAll(centre, radius, hits, PhysicsLayers.DefaultRaycastLayers);

        linedUp.Clear();
        int holes = 0, plates = 0;
        foreach (var collider in hits)
        {
            var obj = collider.SceneObject;
            var hole = obj.GetComponent<IHole>();
            if (hole is BoardScrewHole boardHole)
            {
                board = boardHole;
                if (ReferenceEquals(screw.BoardScrewHole, boardHole)) return PinOutcome.DropBack;
                if (!boardHole.CanPin) return PinOutcome.Occupied;
                holes++;
            }
            else if (hole is PlateScrewHole plateHole)
            {
                linedUp.Add(plateHole);
                holes++;
            }
            else if (obj.GetComponent<Plate>() is not null)
            {
                plates++;
            }
        }
        if (board is null) return PinOutcome.None;
        if (holes == plates + 1 && AllLinedUp(board) && !board.isLockAll && !board.adsLocked && !board.isLocked) return PinOutcome.Commit;
        return board.adsLocked ? PinOutcome.AdLocked : PinOutcome.None;
    }

    /// <summary>A refused tap says so: the screw (and the locked target's badge) shakes and the refusal sound plays.</summary>
    private void Refuse(Screw screw, BoardScrewHole? target = null)
    {
        refuseSound?.Play();
        // The bolt shakes, never the screw itself: that one holds the joints.
        var bolt = screw.boltsController?.trans_Bolts ?? screw.body;
        if (bolt is not null) RefusalShake.Play(bolt);
        if (target?.lockObj is { } badge && badge.ActiveInHierarchy) RefusalShake.Play(badge.Transform);
    }

    /// <summary>A screw can be lifted when it sits in a hole that is neither locked nor lock-all.</summary>
    internal static bool CanLift(Screw screw)
    {
        var hole = screw.BoardScrewHole;
        return hole.IsAlive() && !hole!.isLocked && !hole.isLockAll;
    }

    /// <summary>The plate holes of the last <see cref="CheckPin"/> (reused; copy to keep).</summary>
    internal IReadOnlyList<PlateScrewHole?> LinedUp => linedUp;

    /// <summary>The first board hole under the pointer.</summary>
    private BoardScrewHole? FindTarget(Vector2 point)
    {
        Engine.Physics.OverlapPointAll(point, hits, Config.Screw.HoleLayerMask);
        foreach (var collider in hits)
        {
            var hole = collider.SceneObject.GetComponent<BoardScrewHole>();
            if (hole is not null) return hole;
        }
        return null;
    }

    private bool AllLinedUp(BoardScrewHole board)
    {
        var b = board.Transform.Position;
        foreach (var hole in linedUp)
        {
            var h = hole!.Transform.Position;
            if (Vector2.Distance(new Vector2(b.X, b.Y), new Vector2(h.X, h.Y)) > AlignTolerance) return false;
            if (!board.CanPin) return false;
        }
        return true;
    }

    /// <summary>Moves the screw into <paramref name="board"/> through the plate holes of the last <see cref="CheckPin"/>.</summary>
    internal void Commit(Screw screw, BoardScrewHole board)
    {
        // The screw keeps the list it is given, so it gets its own copy of the scratch list.
        var plateHoles = new List<PlateScrewHole?>(linedUp);
        history?.RecordPin(screw, board);
        // What the physics remembers of the play so far goes, so the move plays out from the position alone
        // (an undone move played again plays out the same).
        Engine.Physics.ForgetHistory();
        // Where the bolt is drawn now, lifted over the old hole: the flight starts there.
        var drawn = screw.boltsController?.trans_Bolts?.Position;
        screw.UnPin(false);
        screw.Pin(board, plateHoles);
        if (flight is not null && drawn is { } from) flight.Fly(screw, from);
        else screw.boltsController?.PlayAnimPin();
        board.Pin(screw);
        foreach (var hole in plateHoles) hole?.Pin(screw);
        currentScrew = null;
        ScrewDriven?.Invoke(screw);
    }

    /// <summary>Drops the lifted screw back into its hole, as a tap on that hole would.</summary>
    public void PutDownLifted()
    {
        if (!currentScrew.IsAlive()) return;
        currentScrew!.boltsController?.PlayAnimPin();
        currentScrew = null;
    }

    private void RePick(Screw lastPickScrew)
    {
        currentScrew = null;
        Pick();
        if (currentScrew.IsAlive()) lastPickScrew.boltsController?.PlayAnimPin();
    }

    /// <summary>Hook for an ad-locked target; unlocking goes through the hole's own tap, so this never calls back.</summary>
    private void UnlockHole(BoardScrewHole screwHole, Action<bool> cb)
    {
    }
}

/// <summary>What a pin into a tapped hole would do.</summary>
internal enum PinOutcome
{
    /// <summary>Nothing: no hole, a plate without a lined-up hole, or a locked hole.</summary>
    None,

    /// <summary>The screw's own hole: it drops back.</summary>
    DropBack,

    /// <summary>An occupied hole: its screw is picked instead.</summary>
    Occupied,

    /// <summary>The screw moves there.</summary>
    Commit,

    /// <summary>An ad-locked hole that would otherwise take the screw.</summary>
    AdLocked,
}
