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

    /// <summary>Taps are handled only while this is true.</summary>
    public static bool canInput = true;

    static ScrewPlayerInput() => GameStatics.OnReset(static () => canInput = true);

    private readonly List<Collider2D> hits = new();
    private readonly List<PlateScrewHole?> linedUp = new();

    /// <summary>The lifted screw, or null (a destroyed one counts as none).</summary>
    public Screw? SelectedScrew => currentScrew.IsAlive() ? currentScrew : null;

    protected override void Update()
    {
        // A press on a control or a shown panel is the UI's, never the board's.
        if (Engine.Input.GetPointerDown() && canInput && !Engine.Ui.PointerOverUiThisFrame) HandleTap();
    }

    private void HandleTap()
    {
        if (GameManager.Instance.gameState != TypeManager.GameState.Playing) return;
        // An armed item takes the next tap on the board.
        if (ItemManager.Instance is { isActiveItem: true }) return;
        if (Viewer() is null)
        {
            // Screen coordinates read as world points would pick and pin at the wrong place.
            Log.Warning("ScrewPlayerInput has no camera to convert the pointer to the world; the tap is ignored.");
            return;
        }
        if (!currentScrew.IsAlive()) Pick();
        else Pin();
    }

    private Camera? Viewer() => mainCamera.IsAlive() ? mainCamera : Camera.Main;

    private Vector2 PointerWorld() => Viewer()!.ScreenToWorld(Engine.Input.PointerPosition);

    private void Pick()
    {
        int layer = PhysicsLayers.NameToLayer("InputPlayer");
        if (layer < 0) return;
        var hit = Engine.Physics.OverlapPoint(PointerWorld(), 1 << layer);
        if (hit is null) return;
        var screw = hit.Transform.Parent?.SceneObject.GetComponent<Screw>();
        if (screw is null) return;
        var hole = screw.BoardScrewHole;
        if (!hole.IsAlive()) return;
        if (hole!.isLocked || hole.isLockAll)
        {
            Refuse(screw);
            return;
        }

        currentScrew = screw;
        screw.PlayAnimUnPin();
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
        var target = FindTarget(PointerWorld());
        if (target is null) return;
        if (target.isLockAll || target.isLocked)
        {
            Refuse(screw, target);
            return;
        }

        var c = target.Transform.Position;
        var centre = new Vector2(c.X, c.Y);
        float radius = target.Transform.LossyScale.X * CoverRadiusFactor;
        Engine.Physics.OverlapCircleAll(centre, radius, hits, PhysicsLayers.DefaultRaycastLayers);

        BoardScrewHole? board = null;
        linedUp.Clear();
        int holes = 0, plates = 0;
        foreach (var collider in hits)
        {
            var obj = collider.SceneObject;
            var hole = obj.GetComponent<IHole>();
            if (hole is BoardScrewHole boardHole)
            {
                board = boardHole;
                if (ReferenceEquals(screw.BoardScrewHole, boardHole))
                {
                    // The player tapped the hole the screw came from: drop it back.
                    if (!boardHole.isLockAll)
                    {
                        screw.boltsController?.PlayAnimPin();
                        currentScrew = null;
                    }
                    return;
                }
                if (!boardHole.CanPin)
                {
                    RePick(screw);
                    return;
                }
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
        if (board is null) return;

        if (holes == plates + 1 && AllLinedUp(board) && !board.isLockAll && !board.adsLocked && !board.isLocked)
        {
            Commit(screw, board);
            return;
        }
        // An ad-locked hole asks for its video through its own tap; any other hole that did not take the screw refuses.
        if (board.adsLocked) UnlockHole(board, ok => { if (ok) Commit(screw, board); });
        else Refuse(screw, board);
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

    private void Commit(Screw screw, BoardScrewHole board)
    {
        // The screw keeps the list it is given, so it gets its own copy of the scratch list.
        var plateHoles = new List<PlateScrewHole?>(linedUp);
        screw.UnPin(false);
        screw.Pin(board, plateHoles);
        screw.boltsController?.PlayAnimPin();
        board.Pin(screw);
        foreach (var hole in plateHoles) hole?.Pin(screw);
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
