using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// Keyboard play on the board: a ring over one screw or free hole, moved in reading order by Tab,
/// Shift+Tab, Left and Right, and by rows with Up and Down; Enter or Space taps what it is on. The ring
/// shows from the first key press; the pointer hides it again. Nothing is allocated per frame.
/// To the UI's keyboard focus the board is one area: Up from the top row and Down from the bottom row
/// go on to the HUD's buttons, as Tab does past the last piece (Shift+Tab before the first), so Tab
/// alone reaches every control; the HUD's keys come back onto the board.
/// </summary>
public sealed class BoardFocus : Component, IFocusArea
{
    /// <summary>Holes whose centres lie this close in height are one row.</summary>
    public const float RowTolerance = 0.3f;

    public ScrewPlayerInput? input;

    /// <summary>The ring drawn over the focused piece (hidden while the pointer is used).</summary>
    public SceneObject? ring;

    private readonly List<Component> targets = new();
    private Component? focused;
    private bool leftByTab;
    private static readonly Comparison<Component> ReadingOrder = CompareReading;

    /// <summary>Whether the ring shows: the board is being played by keys.</summary>
    public bool Showing => ring is not null && ring.ActiveSelf;

    /// <summary>The focused screw or board hole, or null.</summary>
    public Component? Focused => focused.IsAlive() ? focused : null;

    protected override void OnEnable()
    {
        Engine.Ui.Focus.Area = this;
        // It sleeps only while the ring is hidden, when only a key gives it work (a tap has no ring to hide).
        WakesOnKeys = true;
    }

    protected override void OnDisable()
    {
        if (Engine.Ui.Focus.Area == this) Engine.Ui.Focus.Area = null;
    }

    protected override void Update()
    {
        var keys = Engine.Input;
        if (keys.GetPointerDown()) Show(false);
        // A HUD button has the keys.
        if (!Engine.Ui.Focus.AreaHoldsFocus) return;
        if (input is null || !Zarvek.GameManager.Exists() || Zarvek.GameManager.Instance.gameState != TypeManager.GameState.Playing) return;
        bool shift = keys.GetKey(Key.LeftShift) || keys.GetKey(Key.RightShift);
        if (keys.GetKeyDown(Key.Tab)) Tab(shift ? -1 : 1);
        else if (keys.GetKeyDown(Key.Right)) Move(1);
        else if (keys.GetKeyDown(Key.Left)) Move(-1);
        else if (keys.GetKeyDown(Key.Down)) MoveRow(-1);
        else if (keys.GetKeyDown(Key.Up)) MoveRow(1);
        else if ((keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.Space)) && Focused is { } target) Act(target);
    }

    protected override void LateUpdate()
    {
        if (ring is null || !ring.ActiveSelf)
        {
            Idle = true;
            return;
        }
        if (Focused is not { } target || !IsTarget(target))
        {
            // A hole the ring was on took a screw (driven by Enter): the ring stays on that screw, so the next
            // key goes on from where the player is.
            if (focused is BoardScrewHole hole && ScrewIn(hole) is { } screw) target = focused = screw;
            else
            {
                // What was focused went away (a screw taken off the board): the ring waits for the next key.
                ring.SetActive(false);
                return;
            }
        }
        var p = target.Transform.Position;
        ring.Transform.Position = new Vector3(p.X, p.Y, ring.Transform.Position.Z);
    }

    private Screw? ScrewIn(BoardScrewHole hole)
    {
        if (!level.IsAlive()) level = Engine.FindObjectOfType<LevelInfo>();
        if (level?.board is not { } board) return null;
        foreach (var screw in board.screws)
            if (screw.IsAlive() && ReferenceEquals(screw.BoardScrewHole, hole)) return screw;
        return null;
    }

    private void Act(Component target)
    {
        var p = target.Transform.Position;
        input!.TapAt(new Vector2(p.X, p.Y));
        Show(true);
    }

    /// <summary>Steps <paramref name="by"/> places along the reading order (wrapping), from the focused piece.</summary>
    private void Move(int by)
    {
        Collect();
        if (targets.Count == 0) return;
        int at = focused is null ? -1 : targets.IndexOf(focused);
        at = at < 0 ? (by > 0 ? 0 : targets.Count - 1) : (at + by + targets.Count) % targets.Count;
        focused = targets[at];
        Show(true);
    }

    /// <summary>Like <see cref="Move"/>, but past either end of the reading order on to the HUD's controls.</summary>
    private void Tab(int by)
    {
        Collect();
        var from = Focused;
        int at = from is null ? -1 : targets.IndexOf(from);
        bool pastEnd = at >= 0 && (by > 0 ? at == targets.Count - 1 : at == 0);
        if (pastEnd && Camera.Main is { } camera)
        {
            var p = from!.Transform.Position;
            leftByTab = Engine.Ui.Focus.LeaveArea(by > 0 ? FocusMove.Next : FocusMove.Previous, camera.WorldToScreen(new Vector2(p.X, p.Y)));
            if (leftByTab) return;
        }
        Move(by);
    }

    /// <summary>To the piece nearest in x on the next row up (<paramref name="up"/> 1) or down (-1).</summary>
    private void MoveRow(int up)
    {
        Collect();
        if (targets.Count == 0) return;
        if (Focused is not { } from || targets.IndexOf(from) < 0)
        {
            Move(1);
            return;
        }
        var f = from.Transform.Position;
        Component? best = null;
        float bestRow = float.MaxValue, bestX = float.MaxValue;
        foreach (var t in targets)
        {
            var p = t.Transform.Position;
            float rise = (p.Y - f.Y) * up;
            if (rise <= RowTolerance) continue;
            float dx = MathF.Abs(p.X - f.X);
            // The nearest row first, then the nearest piece in it.
            if (rise < bestRow - RowTolerance || (MathF.Abs(rise - bestRow) <= RowTolerance && dx < bestX))
            {
                best = t;
                bestRow = MathF.Min(rise, bestRow);
                bestX = dx;
            }
        }
        if (best is null)
        {
            // Past the board's edge: on to the HUD's buttons that way.
            if (Camera.Main is { } camera) Engine.Ui.Focus.LeaveArea(up > 0 ? FocusMove.Up : FocusMove.Down, camera.WorldToScreen(new Vector2(f.X, f.Y)));
            return;
        }
        focused = best;
        Show(true);
    }

    private LevelInfo? level;

    /// <summary>While the level is played and its board has screws (asked every frame, so no search over the scene).</summary>
    public bool CanTakeFocus
    {
        get
        {
            if (input is null || !Zarvek.GameManager.Exists() || Zarvek.GameManager.Instance.gameState != TypeManager.GameState.Playing) return false;
            if (!level.IsAlive()) level = Engine.FindObjectOfType<LevelInfo>();
            return level is { board.screws.Count: > 0 };
        }
    }

    /// <summary>Round the screws and free holes, a ring's width out.</summary>
    public Rect ScreenRect
    {
        get
        {
            Collect();
            if (targets.Count == 0 || Camera.Main is not { } camera) return new Rect(Engine.Display.Width / 2, Engine.Display.Height / 2, 0, 0);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var t in targets)
            {
                var p = camera.WorldToScreen(new Vector2(t.Transform.Position.X, t.Transform.Position.Y));
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            float pad = GamePlayScene.FocusRingRadius / camera.WorldPerScreenUnit;
            return new Rect(x0 - pad, y0 - pad, x1 - x0 + 2 * pad, y1 - y0 + 2 * pad);
        }
    }

    /// <summary>
    /// From the HUD: onto the piece where the focus was last (as after a panel closes), else the first
    /// (Tab), the last (Shift+Tab) or the nearest (arrows). Back by Tab after Tab went off the board's
    /// end, the order starts over at the first (Shift+Tab: the last) piece.
    /// </summary>
    public void TakeFocus(FocusMove move, Vector2 from)
    {
        Collect();
        bool startOver = leftByTab && (move is FocusMove.Next or FocusMove.Previous);
        leftByTab = false;
        if (targets.Count == 0) return;
        if (startOver || Focused is not { } kept || targets.IndexOf(kept) < 0)
        {
            focused = move switch
            {
                FocusMove.Next => targets[0],
                FocusMove.Previous => targets[^1],
                _ => NearestTo(from),
            };
        }
        Show(true);
    }

    public void ReleaseFocus() => Show(false);

    private Component NearestTo(Vector2 screen)
    {
        var world = Camera.Main is { } camera ? camera.ScreenToWorld(screen) : Vector2.Zero;
        Component best = targets[0];
        float bestDistance = float.MaxValue;
        foreach (var t in targets)
        {
            float d = Vector2.DistanceSquared(new Vector2(t.Transform.Position.X, t.Transform.Position.Y), world);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    private void Show(bool on)
    {
        if (ring is null) return;
        if (on && Focused is { } target)
        {
            var p = target.Transform.Position;
            ring.Transform.Position = new Vector3(p.X, p.Y, ring.Transform.Position.Z);
        }
        if (ring.ActiveSelf != on) ring.SetActive(on);
        if (on) Idle = false;
    }

    /// <summary>The screws in a hole and the free holes, in reading order: top row first, left to right.</summary>
    private void Collect()
    {
        targets.Clear();
        var board = Engine.FindObjectOfType<LevelInfo>()?.board;
        if (board is null) return;
        foreach (var screw in board.screws)
            if (IsTarget(screw)) targets.Add(screw);
        AddFree(board.boardScrewHoles);
        AddFree(board.adScrewHoles);
        targets.Sort(ReadingOrder);
    }

    private void AddFree(List<BoardScrewHole> holes)
    {
        foreach (var hole in holes)
            if (IsTarget(hole)) targets.Add(hole);
    }

    private static bool IsTarget(Component c) => c switch
    {
        Screw s => s.IsAlive() && s.IsActiveAndEnabled && s.BoardScrewHole.IsAlive(),
        BoardScrewHole h => h.IsAlive() && h.IsActiveAndEnabled && h.CanPin,
        _ => false,
    };

    private static int CompareReading(Component a, Component b)
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }
}
