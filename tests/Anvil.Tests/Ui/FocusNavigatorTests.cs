using System.Numerics;
using Anvil;

namespace Anvil.Tests.Ui;

[Collection(ProcessWideState.Name)]
public class FocusNavigatorTests
{
    /// <summary>
    /// A screen of buttons: a row "a" "b" "c", "wide" under it, and a hidden and a locked one; a popup
    /// canvas above with a dimmed backdrop and "yes" "no"; a component that logs the keys that reach the screen.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Clicks = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly SceneObject Popup;
        public readonly KeyLog Keys;

        public Screen()
        {
            var canvas = UiFixture.NewCanvas();
            foreach (var (name, x, y, w) in new[] { ("b", 400f, 100f, 200f), ("a", 100f, 100f, 200f), ("c", 700f, 100f, 200f), ("wide", 100f, 400f, 800f), ("hidden", 100f, 700f, 200f), ("locked", 400f, 700f, 200f) })
                Buttons[name] = UiFixture.NewButton(canvas, name, x, y, w, 150, Clicks);
            Buttons["hidden"].SceneObject.SetActive(false);
            Buttons["locked"].Interactable = false;
            var popups = UiFixture.NewCanvas("Popups", 10);
            Popup = UiFixture.Box(popups, "Popup", 0, 0, 1080, 1920).SceneObject;
            Popup.AddComponent<Image>();
            Buttons["yes"] = UiFixture.NewButton(Popup.GetComponent<UiRect>()!, "yes", 200, 900, 300, 150, Clicks);
            Buttons["no"] = UiFixture.NewButton(Popup.GetComponent<UiRect>()!, "no", 600, 900, 300, 150, Clicks);
            Buttons["no"].SceneObject.AddComponent<FocusFirst>();
            Popup.SetActive(false);
            Keys = new SceneObject("Keys").AddComponent<KeyLog>();
            Ui.Host.Step();
        }

        public FocusNavigator Focus => Ui.Engine.Ui.Focus;

        public string? Focused => Focus.Focused?.SceneObject.Name;

        public void Press(Key key, bool shift = false)
        {
            if (shift) Ui.Host.HoldKey(Key.LeftShift);
            Ui.Host.PressKey(key);
            Ui.Host.Step(shift ? 3 : 2);
            if (shift)
            {
                Ui.Host.ReleaseKey(Key.LeftShift);
                Ui.Host.Step();
            }
        }

        public void Dispose() => Ui.Dispose();
    }

    private sealed class KeyLog : Component
    {
        public readonly List<Key> Seen = new();

        protected internal override void Update()
        {
            foreach (var key in (ReadOnlySpan<Key>)[Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.Space])
                if (Engine.Input.GetKeyDown(key)) Seen.Add(key);
        }
    }

    [Fact]
    public void Tab_walks_the_reachable_buttons_in_reading_order_and_the_first_key_only_shows_the_ring()
    {
        using var s = new Screen();
        Assert.False(s.Focus.Visible);
        Assert.DoesNotContain(s.Ui.Host.CollectDrawing().Commands, c => c.Space == DrawSpace.Screen && c.Color.A == 0);

        s.Press(Key.Tab);
        Assert.True(s.Focus.Visible);
        Assert.Equal("a", s.Focused);
        var order = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            s.Press(Key.Tab);
            order.Add(s.Focused);
        }
        // The hidden and the locked buttons are skipped; Tab wraps round.
        Assert.Equal(["b", "c", "wide", "a"], order);
        s.Press(Key.Tab, shift: true);
        Assert.Equal("wide", s.Focused);
        // The screen never saw the Tabs: they moved the ring.
        Assert.DoesNotContain(Key.Tab, s.Keys.Seen);
    }

    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("c", Key.Left, "b")]
    [InlineData("c", Key.Down, "wide")]
    [InlineData("wide", Key.Up, "b")]
    public void Arrows_go_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        using var s = new Screen();
        s.Focus.Focus(s.Buttons[from]);
        s.Press(key);
        Assert.Equal(to, s.Focused);
        Assert.DoesNotContain(key, s.Keys.Seen);
    }

    [Fact]
    public void An_arrow_with_nothing_that_way_is_left_to_the_screen_and_enter_presses_once()
    {
        using var s = new Screen();
        s.Focus.Focus(s.Buttons["c"]);
        s.Press(Key.Right);
        Assert.Equal("c", s.Focused);
        Assert.Contains(Key.Right, s.Keys.Seen);

        s.Press(Key.Enter);
        s.Press(Key.Space);
        Assert.Equal(["c", "c"], s.Clicks);
        Assert.DoesNotContain(Key.Enter, s.Keys.Seen);
        Assert.DoesNotContain(Key.Space, s.Keys.Seen);

        // The pointer hides the ring; Enter then presses nothing but shows the ring where it was, and the screen sees it.
        s.Ui.Tap(new Vector2(10, 1800));
        Assert.False(s.Focus.Visible);
        s.Press(Key.Enter);
        Assert.Equal(["c", "c"], s.Clicks);
        Assert.Contains(Key.Enter, s.Keys.Seen);
        Assert.True(s.Focus.Visible);
        Assert.Equal("c", s.Focused);
    }

    [Fact]
    public void A_panel_takes_the_focus_at_its_marked_button_and_gives_it_back_when_it_closes()
    {
        using var s = new Screen();
        s.Focus.Focus(s.Buttons["b"]);
        s.Popup.SetActive(true);
        s.Ui.Host.Step();
        Assert.Equal("no", s.Focused);
        // Only the panel's buttons: the screen under the backdrop is out of reach.
        s.Press(Key.Tab);
        Assert.Equal("yes", s.Focused);
        s.Press(Key.Tab);
        Assert.Equal("no", s.Focused);

        s.Popup.SetActive(false);
        s.Ui.Host.Step();
        Assert.Equal("b", s.Focused);
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_button_over_everything()
    {
        using var s = new Screen();
        s.Press(Key.Tab);
        var commands = s.Ui.Host.CollectDrawing().Commands;
        var ring = commands[^1];
        var a = s.Buttons["a"].GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(DrawKind.Box, ring.Kind);
        Assert.Equal(DrawSpace.Screen, ring.Space);
        Assert.Equal(a.Center, ring.Position);
        Assert.True(ring.Size.X > a.Width && ring.Size.Y > a.Height && ring.OutlineWidth > 0 && ring.Color.A == 0);
    }

    /// <summary>A board-like area between the row and the wide button's row, which logs what it is told.</summary>
    private sealed class Area : IFocusArea
    {
        public bool Open = true;
        public readonly List<string> Told = new();
        public bool CanTakeFocus => Open;
        public Rect ScreenRect => new(100, 270, 800, 110);
        public void TakeFocus(FocusMove move, Vector2 from) => Told.Add("take " + move);
        public void ReleaseFocus() => Told.Add("release");
    }

    [Fact]
    public void An_area_holds_the_keys_hands_them_on_by_arrows_and_gets_them_back_after_a_panel()
    {
        using var s = new Screen();
        var area = new Area();
        s.Focus.Area = area;
        // With nothing marked on the screen the area starts with the focus and reads the keys itself.
        s.Press(Key.Tab);
        Assert.True(s.Focus.AreaHoldsFocus);
        Assert.Contains(Key.Tab, s.Keys.Seen);
        Assert.Null(s.Focused);

        Assert.True(s.Focus.LeaveArea(FocusMove.Up, new Vector2(450, 300)));
        Assert.Equal("b", s.Focused);
        Assert.Equal(["release"], area.Told);
        s.Press(Key.Down);
        Assert.True(s.Focus.AreaHoldsFocus);
        Assert.Equal("take Down", area.Told[^1]);
        Assert.DoesNotContain(Key.Down, s.Keys.Seen);

        // A panel interrupts the area: it takes the focus, and closing it gives the area its keys back.
        area.Open = false;
        s.Popup.SetActive(true);
        s.Ui.Host.Step();
        Assert.Equal("no", s.Focused);
        s.Popup.SetActive(false);
        area.Open = true;
        s.Ui.Host.Step();
        Assert.True(s.Focus.AreaHoldsFocus);
        Assert.Equal("take Next", area.Told[^1]);
    }
}
