using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>The level's board: its holes, screws and plates, the extra ad holes, and the drop check that wins the level.</summary>
public sealed class ScrewBoard : Component
{
    /// <summary>Seconds between two drop checks.</summary>
    public const float DropCheckPeriod = 0.2f;

    /// <summary>A plate whose world y is below this has fallen.</summary>
    public const float FallenLine = -6f;

    /// <summary>The board's own local scale, set when it is created: template units times this are world units.</summary>
    public const float BoardScale = 0.8f;

    public Renderer? boardRender;

    public List<BoardScrewHole> boardScrewHoles = new();

    public List<Screw> screws = new();

    /// <summary>Plates that must fall for the level to be won; fallen ones are taken out.</summary>
    public List<Plate> plates = new();

    /// <summary>Extra holes, inactive at the start, switched on one at a time.</summary>
    public List<BoardScrewHole> adScrewHoles = new();

    public Transform? ScrewHoleHolder;
    public Transform? ScrewHolder;
    public Transform? plateLayer1;
    public Transform? plateLayer2;
    public Transform? plateLayer3;
    public Transform? plateLayer4;
    public Transform? plateLayer5;
    public Transform? plateLayer6;
    public Transform? plateLayer7;
    public Transform? plateLayer8;

    private float timeToCheckDrop;
    // The physics' motion count at the last walk of the plates: while it holds, no plate can have moved.
    private long checkedMotion = -1;
    // While the board is still and untouched it sleeps; the frame and scaled time of its last update let the
    // drop check's countdown go on as if it had counted every frame meanwhile.
    private int lastFrame;
    private double lastSeconds;
    // The holes saw a press and not yet its release.
    private bool pressOpen;
    private Action? wake;
    private readonly HolePressList pressList = new();

    /// <summary>Raised for each plate the drop check finds fallen, before the board's win check.</summary>
    public event Action<Plate>? PlateFell;

    private int indexAdUnlock;

    public Renderer? crBackground;

    protected override void Awake()
    {
        Transform.LocalScale = new Vector3(BoardScale, BoardScale, BoardScale);
        var p = Transform.Position;
        Transform.Position = p with { Y = p.Y + 0.1f };
        Engine.Physics.Moving += wake ??= Wake;
        WakesOnInput = true;
    }

    protected override void OnDestroy() => Engine.Physics.Moving -= wake;

    private void Wake() => Idle = false;

    protected override void Update()
    {
        var time = Time;
        if (lastFrame > 0 && time.FrameCount - lastFrame > 1) CatchUp(time);
        lastFrame = time.FrameCount;
        lastSeconds = time.ScaledSeconds;
        CheckPlatesDrop();
        PassPointerToHoles();
        // Nothing moved since the plates were last looked at and nothing was pressed: only motion or input gives it work.
        if (checkedMotion == Engine.Physics.MotionVersion && plates.Count > 0) Idle = true;
    }

    /// <summary>Every active hole handles the frame's press (and logs it) in turn, sharing one hit test.</summary>
    private void PassPointerToHoles()
    {
        var input = Engine.Input;
        bool down = input.GetPointerDown(), up = input.GetPointerUp();
        if (!down && !up) return;
        // A press with no release since the last one: the pointer came up while the game took no input (a
        // full-screen video). The holes are told of that release first, or each would wait for it and let this tap pass.
        if (down && pressOpen)
        {
            var release = new PressHitTest(input.PointerPosition, false, true, Time.FrameCount, Log);
            PassPress(ref release);
        }
        pressOpen = (pressOpen || down) && !up;
        // What every hole asks of the frame is read once: a large board has a thousand holes.
        var press = new PressHitTest(input.PointerPosition, down && !Engine.Ui.PointerOverUiThisFrame, up, Time.FrameCount, Log);
        PassPress(ref press);
    }

    private void PassPress(ref PressHitTest press)
    {
        try
        {
            if (!pressList.IsCurrent(Engine.Lifecycle.HierarchyVersion, boardScrewHoles, adScrewHoles))
                PassLive(ref press, 0, record: true);
            // A hole's handling changed the objects (an ad unlock): the rest are read as they are now.
            else if (!pressList.Press(ref press, Engine.Lifecycle, out int resume))
                PassLive(ref press, resume, record: false);
        }
        finally { press.WriteQueued(); }
    }

    /// <summary>
    /// Every active hole from <paramref name="from"/> on (board holes, then ad holes) handles the press, each
    /// read from its objects as it comes; when <paramref name="record"/>, the holes read go into the press
    /// list, which is kept if no hole's handling changed the objects.
    /// </summary>
    private void PassLive(ref PressHitTest press, int from, bool record)
    {
        var lifecycle = Engine.Lifecycle;
        int version = lifecycle.HierarchyVersion;
        if (record) pressList.Begin(version);
        int position = 0;
        foreach (var list in (ReadOnlySpan<List<BoardScrewHole>>)[boardScrewHoles, adScrewHoles])
        {
            for (int i = Math.Max(0, from - position); i < list.Count; i++)
            {
                var hole = list[i];
                if (!hole.IsActiveAndEnabled) continue;
                bool adLocked = hole.IsAdLockedTap;
                hole.OnPointer(ref press, adLocked);
                if (record && lifecycle.HierarchyVersion != version) record = false;
                if (record) pressList.Add(hole, position + i, adLocked);
            }
            position += list.Count;
        }
        if (record) pressList.Complete(boardScrewHoles, adScrewHoles);
    }

    /// <summary>Runs the drop check's countdown through the frames the board slept (no check in them could have found a fall).</summary>
    private void CatchUp(EngineTime time)
    {
        float dt = time.DeltaTime;
        double slept = time.ScaledSeconds - dt - lastSeconds;
        if (slept <= 0) return;
        // The frames that moved time went at this frame's step as a rule (always so headless): counted as such, the
        // countdown lands where it would have; otherwise (asleep through a change of time scale) near it.
        if (dt > 0f) timeToCheckDrop = CountDown(timeToCheckDrop, (long)Math.Round(slept / dt), dt);
        else if ((timeToCheckDrop -= (float)slept) < 0f) timeToCheckDrop = DropCheckPeriod;
    }

    /// <summary>
    /// The countdown <paramref name="left"/> after <paramref name="frames"/> frames of <paramref name="dt"/>, each
    /// taking its step and starting a full period when it runs out, to the bit as frame by frame: up to the first
    /// run-out, then whole periods (all alike, each from a full one), then the rest.
    /// </summary>
    internal static float CountDown(float left, long frames, float dt)
    {
        if (dt <= 0f || frames <= 0) return left;
        while (frames > 0)
        {
            frames--;
            if ((left -= dt) < 0f)
            {
                left = DropCheckPeriod;
                break;
            }
        }
        long cycle = 0;
        for (float x = DropCheckPeriod; x >= 0f; x -= dt) cycle++;
        for (frames %= cycle; frames > 0; frames--)
            if ((left -= dt) < 0f) left = DropCheckPeriod;
        return left;
    }

    public void UnlockNewScrewHole()
    {
        if (indexAdUnlock >= adScrewHoles.Count) return;
        adScrewHoles[indexAdUnlock].SceneObject.SetActive(true);
        indexAdUnlock++;
    }

    public bool HasAdScrewSlot() => indexAdUnlock < adScrewHoles.Count;

    public void ResizeHoleInPlates()
    {
        foreach (var plate in plates) plate.ResizeScale();
    }

    /// <summary>The parent of plate depth layer 1 to 8.</summary>
    public Transform? PlateLayer(int depth) => depth switch
    {
        1 => plateLayer1,
        2 => plateLayer2,
        3 => plateLayer3,
        4 => plateLayer4,
        5 => plateLayer5,
        6 => plateLayer6,
        7 => plateLayer7,
        8 => plateLayer8,
        _ => null,
    };

    private void CheckPlatesDrop()
    {
        timeToCheckDrop -= Time.DeltaTime;
        if (timeToCheckDrop >= 0f) return;
        timeToCheckDrop = DropCheckPeriod;

        long motion = Engine.Physics.MotionVersion;
        if (motion == checkedMotion && plates.Count > 0) return;
        checkedMotion = motion;
        for (int i = 0; i < plates.Count;)
        {
            if (plates[i].Transform.Position.Y < FallenLine)
            {
                var fallen = plates[i];
                plates.RemoveAt(i);
                PlateFell?.Invoke(fallen);
            }
            else i++;
        }
        if (plates.Count == 0) GameManager.Instance.ChangeGameState(TypeManager.GameState.Win);
    }
}
