namespace Anvil;

/// <summary>
/// Keyboard play for every screen: a ring over one button of the top-most open panel. Tab and
/// Shift+Tab move it in reading order, the arrow keys to the nearest button that way, Enter or Space
/// press it. The ring shows from the first such key and hides when the pointer is used. Only buttons
/// a tap could reach count (interactable, shown, and not covered by a panel above them), so a panel
/// that opens over the focused button takes the focus, and closing it gives the focus back.
/// An <see cref="IFocusArea"/> (a game board) is one more stop that reads its own keys while it holds
/// the focus. Runs after the frame's taps and before the updates, and eats the keys it acts on, so the
/// screen's own shortcuts do not act on them twice; an arrow with no button that way is left to the
/// screen (paging). Allocates nothing per frame.
/// </summary>
public sealed partial class FocusNavigator
{
    private const int HistoryLimit = 16;

    private readonly Engine engine;
    private readonly UiSystem ui;
    // Focus to go back to, most recent last; null stands for the area.
    private readonly List<Button?> history = new();
    private Button? focused;
    private Rect focusedRect;
    private bool areaHolds = true;

    internal FocusNavigator(Engine engine, UiSystem ui)
    {
        this.engine = engine;
        this.ui = ui;
    }

    /// <summary>When false the navigator reads no keys and draws no ring.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True once a key moved or pressed the focus, until the pointer is used again.</summary>
    public bool Visible { get; private set; }

    /// <summary>The button the ring is on, or null (none yet, or the area holds the focus).</summary>
    public Button? Focused => focused.IsAlive() && !AreaHoldsFocus ? focused : null;

    /// <summary>The one part of the screen that is played by keys in its own way, or null.</summary>
    public IFocusArea? Area { get; set; }

    /// <summary>True while <see cref="Area"/> can take the focus and has it: it reads the keys then.</summary>
    public bool AreaHoldsFocus => areaHolds && AreaOpen;

    /// <summary>Outer colour of the ring (a dark edge round <see cref="RingColor"/>, so it shows on any button).</summary>
    public Color RingEdgeColor { get; set; } = new(0.05f, 0.05f, 0.08f, 0.85f);

    /// <summary>Colour of the ring.</summary>
    public Color RingColor { get; set; } = new(1f, 0.84f, 0.18f);

    /// <summary>Width of the ring in screen units.</summary>
    public float RingWidth { get; set; } = 9f;

    /// <summary>How far the ring stands out from the button, in screen units.</summary>
    public float RingMargin { get; set; } = 12f;

    // Worked out once a frame: whether the area can be played now and no panel lies over its middle.
    private bool AreaOpen => areaOpen && Area is not null;

    private bool areaOpen;

    // The area's middle as last measured (measuring may cost the area a walk over its pieces, so not every frame).
    private IFocusArea? measuredArea;
    private Vector2 areaMiddle;

    private bool AreaOpenNow()
    {
        if (Area is not { CanTakeFocus: true } area || engine.Suspension.IsSuspended) return false;
        if (measuredArea != area) AreaRect();
        return ui.HitTest(areaMiddle) is null;
    }

    private Rect AreaRect()
    {
        var rect = Area!.ScreenRect;
        measuredArea = Area;
        areaMiddle = rect.Center;
        return rect;
    }

    /// <summary>Puts the ring on <paramref name="button"/> and shows it, as a key press would.</summary>
    public void Focus(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (AreaHoldsFocus) Area!.ReleaseFocus();
        areaHolds = false;
        focused = button;
        Visible = true;
    }

    /// <summary>Hides the ring until the next key; the focus stays where it is.</summary>
    public void Hide() => Visible = false;

    /// <summary>
    /// The area hands the focus back: to the nearest button in the direction of <paramref name="move"/>
    /// from <paramref name="from"/> (screen units), or for Tab and Shift+Tab to the button after or before
    /// the area in reading order. False, and the area keeps the focus, when there is none.
    /// </summary>
    public bool LeaveArea(FocusMove move, Vector2 from)
    {
        int best;
        if (move is FocusMove.Next or FocusMove.Previous)
        {
            Gather(includeArea: true);
            int area = -1;
            for (int i = 0; i < entries.Count && area < 0; i++)
                if (entries[i].Button is null) area = i;
            if (area < 0 || entries.Count < 2) return false;
            best = (area + (move == FocusMove.Next ? 1 : -1) + entries.Count) % entries.Count;
        }
        else
        {
            Gather(includeArea: false);
            best = Nearest(new Rect(from.X, from.Y, 0, 0), move, except: -1);
        }
        if (best < 0) return false;
        areaHolds = false;
        focused = entries[best].Button;
        focusedRect = entries[best].Rect;
        Visible = true;
        Area?.ReleaseFocus();
        return true;
    }

    internal void Update()
    {
        if (!Enabled) return;
        var input = engine.Input;
        // Hidden, only a key can give it work (the pointer only hides it).
        if (!Visible && !input.AnyKeyWentDown) return;
        bool suspended = engine.Suspension.IsSuspended;
        if (suspended ? input.PointerDown : input.GetPointerDown()) Visible = false;
        var move = ReadMove(input, suspended);
        // Hidden and untouched by keys, the focus stays as it is: whether the area is open (a hit test and
        // the area's own bounds, a walk over a whole board) is worked out only when a key or the ring needs it.
        if (!Visible && move is null && !Pressed(input, Key.Enter, suspended) && !Pressed(input, Key.Space, suspended)) return;

        areaOpen = AreaOpenNow();
        if (areaHolds && !areaOpen && Area is not null)
        {
            // A panel interrupts the area: the panel takes the focus, and gives it back to the area when it closes.
            // The area hides its ring meanwhile, so only the panel's shows.
            areaHolds = false;
            focused = null;
            Area.ReleaseFocus();
            if (Visible) Recover(byKey: false);
            Remember(null);
        }
        if (AreaHoldsFocus)
        {
            if (move is not null) Visible = true;
            return;
        }

        if (Visible && !IsReachable(focused)) Recover(byKey: false);
        if (AreaHoldsFocus) return;
        if (move is { } m)
        {
            if (!Visible || !IsReachable(focused))
            {
                // The first key shows where the focus is; it does not move it yet. An arrow still does
                // what the screen makes of it (paging), since the ring did nothing with it.
                Visible = true;
                if (!IsReachable(focused)) Recover(byKey: true);
                if (!AreaHoldsFocus && m is FocusMove.Next or FocusMove.Previous) Consume(input, m);
                return;
            }
            if (MoveFocus(m)) Consume(input, m);
            return;
        }
        bool press = Pressed(input, Key.Enter, suspended) || Pressed(input, Key.Space, suspended);
        if (press && !Visible)
        {
            // Like the first arrow: the ring shows what Enter would press, and the screen keeps its own Enter.
            Visible = true;
            if (!IsReachable(focused)) Recover(byKey: true);
            return;
        }
        if (press && focused is not null)
        {
            input.ConsumeKey(Key.Enter);
            input.ConsumeKey(Key.Space);
            var button = focused;
            if (button.IsInteractable()) button.OnClick.Invoke();
        }
    }

    /// <summary>Steps the focus; false when an arrow finds nothing that way.</summary>
    private bool MoveFocus(FocusMove move)
    {
        Gather(includeArea: true);
        if (entries.Count == 0) return false;
        int at = IndexOf(focused);
        int next;
        if (move is FocusMove.Next or FocusMove.Previous)
        {
            int by = move == FocusMove.Next ? 1 : -1;
            next = at < 0 ? (by > 0 ? 0 : entries.Count - 1) : (at + by + entries.Count) % entries.Count;
        }
        else
        {
            next = Nearest(at >= 0 ? entries[at].Rect : focusedRect, move, at);
            if (next < 0) return false;
        }
        if (entries[next].Button is { } button)
        {
            focused = button;
            focusedRect = entries[next].Rect;
            return true;
        }
        GiveArea(move, at >= 0 ? entries[at].Rect.Center : focusedRect.Center, byKey: false);
        return true;
    }

    /// <summary>
    /// The focus was lost (closed, covered, gone with its screen): back to where it was before a panel
    /// took it, else the screen's marked first button, else the area, else the first button in reading order.
    /// </summary>
    private void Recover(bool byKey)
    {
        var lost = focused;
        // Covered by a panel, or hidden while one is up (a HUD row): worth coming back to, unlike a button gone with its screen.
        bool covered = lost is not null && !lost.IsDestroyed;
        focused = null;
        // Back to the most recent place that can be reached again; what was remembered after it is gone.
        for (int i = history.Count - 1; i >= 0; i--)
        {
            var back = history[i];
            if (back is null)
            {
                // The area's mark waits while a panel still interrupts it.
                if (!AreaOpen) continue;
                history.RemoveRange(i, history.Count - i);
                GiveArea(FocusMove.Next, focusedRect.Center, byKey);
                return;
            }
            if (back.IsDestroyed)
            {
                history.RemoveAt(i);
                continue;
            }
            if (!IsReachable(back)) continue;
            history.RemoveRange(i, history.Count - i);
            focused = back;
            return;
        }
        Gather(includeArea: false);
        int first = -1;
        for (int i = 0; i < entries.Count && first < 0; i++)
            if (entries[i].Button!.GetComponent<FocusFirst>() is { Enabled: true }) first = i;
        if (first < 0 && AreaOpen)
        {
            GiveArea(FocusMove.Next, focusedRect.Center, byKey);
            return;
        }
        if (first < 0 && entries.Count > 0) first = 0;
        if (first >= 0)
        {
            focused = entries[first].Button;
            focusedRect = entries[first].Rect;
        }
        // The panel may still be scaling in, with nothing to reach yet: the old focus is kept all the same.
        if (covered) Remember(lost);
    }

    private void GiveArea(FocusMove move, Vector2 from, bool byKey)
    {
        areaHolds = true;
        focused = null;
        // A key that hands the focus over is the area's own to act on; otherwise the area shows its ring now.
        if (!byKey && Visible) Area!.TakeFocus(move, from);
    }

    private void Remember(Button? entry)
    {
        if (history.Count > 0 && history[^1] == entry) return;
        if (history.Count == HistoryLimit) history.RemoveAt(0);
        history.Add(entry);
    }

    private static FocusMove? ReadMove(InputState input, bool suspended)
    {
        if (Pressed(input, Key.Tab, suspended))
            return Held(input, Key.LeftShift, suspended) || Held(input, Key.RightShift, suspended) ? FocusMove.Previous : FocusMove.Next;
        if (Pressed(input, Key.Left, suspended)) return FocusMove.Left;
        if (Pressed(input, Key.Right, suspended)) return FocusMove.Right;
        if (Pressed(input, Key.Up, suspended)) return FocusMove.Up;
        if (Pressed(input, Key.Down, suspended)) return FocusMove.Down;
        return null;
    }

    // While suspended the overlay's panel is still played by keys, so read them past the suspension.
    private static bool Pressed(InputState input, Key key, bool suspended) => suspended ? input.ReportedKey(key).Down : input.GetKeyDown(key);

    private static bool Held(InputState input, Key key, bool suspended) => suspended ? input.ReportedKey(key).Held : input.GetKey(key);

    private static void Consume(InputState input, FocusMove move) => input.ConsumeKey(move switch
    {
        FocusMove.Next or FocusMove.Previous => Key.Tab,
        FocusMove.Left => Key.Left,
        FocusMove.Right => Key.Right,
        FocusMove.Up => Key.Up,
        _ => Key.Down,
    });
}
