/*
 * Drives the UI with simulated pointer input on a headless host and checks which button, if any,
 * takes it. The tests build canvases through UiFixture, whose buttons append their name to a
 * clicks list, so the comparisons cover order and repeats as well as the target. UiFixture.Tap
 * runs its own two frames, while tests that set the pointer on the host must step it themselves
 * before they assert. Coordinates are screen units from the top left corner, with y growing
 * downwards.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Ui;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps this class
/// apart from the others that join the same collection.
/// </summary>
[Collection(ProcessWideState.Name)]
public class UiInputTests
{
    /// <summary>Two overlapping buttons: "under" first, "over" its later sibling; each case changes "over".</summary>
    public static TheoryData<string, Action<Button>, string?> OverlapCases => new()
    {
        { "as built: the later sibling wins", _ => { }, "over" },
        { "inactive: taps reach the one beneath", b => b.SceneObject.SetActive(false), "under" },
        { "graphic disabled", b => b.GetComponent<Image>()!.Enabled = false, "under" },
        { "graphic is no raycast target", b => b.GetComponent<Image>()!.RaycastTarget = false, "under" },
        { "not interactable: it still stops the tap", b => b.Interactable = false, null },
        { "button component disabled: its image still stops the tap", b => b.Enabled = false, null },
        { "group that does not block", b => b.SceneObject.AddComponent<UiGroup>().BlocksRaycasts = false, "under" },
        { "group not interactable", b => b.SceneObject.AddComponent<UiGroup>().Interactable = false, null },
        { "group alpha 0 still blocks", b => b.SceneObject.AddComponent<UiGroup>().Alpha = 0, "over" },
    };

    /// <summary>
    /// A null expectation means that no button is clicked: "over" still stops the tap but does not
    /// act on it. That differs from "under", where the tap passes through "over" altogether.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void TapGoesToTheTopmostTarget(string _, Action<Button> change, string? expected)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.NewCanvas();
        UiFixture.NewButton(canvas, "under", 100, 100, 300, 300, clicks);
        var over = UiFixture.NewButton(canvas, "over", 200, 200, 300, 300, clicks);
        change(over);

        // The point must lie on both buttons for the cases to mean anything: "under" covers 100 to
        // 400 on both axes and "over" covers 200 to 500.
        ui.Tap(new Vector2(300, 300));

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, clicks);
    }

    /// <summary>
    /// The same two buttons, tapped once before a change and once after it: what the first tap found
    /// must not outlive the change. An optional set-up runs before the first tap.
    /// </summary>
    public static TheoryData<string, Action<Button>?, Action<Button, HeadlessHost>, string?> ChangeBetweenTapsCases => new()
    {
        { "moved away", null, (b, _) => b.GetComponent<UiRect>()!.AnchoredPosition += new Vector2(500, 500), "under" },
        { "scaled to nothing", null, (b, _) => b.Transform.LocalScale = Vector3.Zero, "under" },
        { "hidden", null, (b, _) => b.SceneObject.SetActive(false), "under" },
        { "shown", b => b.SceneObject.SetActive(false), (b, _) => b.SceneObject.SetActive(true), "over" },
        { "graphic disabled", null, (b, _) => b.GetComponent<Image>()!.Enabled = false, "under" },
        { "graphic made a raycast target", b => b.GetComponent<Image>()!.RaycastTarget = false, (b, _) => b.GetComponent<Image>()!.RaycastTarget = true, "over" },
        { "its group stops blocking", b => b.SceneObject.AddComponent<UiGroup>(), (b, _) => b.GetComponent<UiGroup>()!.BlocksRaycasts = false, "under" },
        { "a group that does not block is added", null, (b, _) => b.SceneObject.AddComponent<UiGroup>().BlocksRaycasts = false, "under" },
        { "sent behind its sibling", null, (b, _) => b.Transform.SetAsFirstSibling(), "under" },
        { "moved into a hidden parent", null, (b, _) =>
            {
                // The parent is hidden before the button moves into it, so the button itself is
                // never switched off; it can only drop out through its inactive parent.
                var hidden = new SceneObject("hidden", b.Transform.Parent);
                hidden.SetActive(false);
                b.Transform.SetParent(hidden.Transform, worldPositionStays: false);
            }, "under" },
        { "destroyed", null, (b, host) => { b.SceneObject.Destroy(); host.Step(); }, "under" },
        { "a panel opens over both", null, (b, _) =>
            UiFixture.Box(b.Transform.Parent!.SceneObject.GetComponent<Canvas>()!, "panel", 0, 0, 1080, 1920).SceneObject.AddComponent<Image>(), null },
        { "its row's spacing moves it off the point", b => Row(b).Spacing = Vector2.Zero, (b, _) => Row(b).Spacing = new Vector2(10, 0), "under" },
    };

    // The canvas lays the two buttons out side by side; with no gap the tap point is on both edges.
    private static LayoutGroup Row(Button b)
    {
        var canvas = b.Transform.Parent!.SceneObject;
        // Reuses the group if there is one, because both the set-up and the change call this
        // method and must work on the same row. With no spacing "over" starts at x 300, on the tap
        // point, and wins as the later sibling; a spacing of 10 moves it to 310 and leaves only
        // "under" there.
        var row = canvas.GetComponent<LayoutGroup>() ?? canvas.AddComponent<LayoutGroup>();
        row.Kind = LayoutKind.Horizontal;
        return row;
    }

    [Theory]
    [MemberData(nameof(ChangeBetweenTapsCases))]
    public void A_change_between_two_taps_reaches_the_second(string _, Action<Button>? setUp, Action<Button, HeadlessHost> change, string? expected)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.NewCanvas();
        // This button ends exactly at 300, 300, so the tap point is its far corner. The cases that
        // expect "under" therefore also rely on edges counting as inside.
        UiFixture.NewButton(canvas, "under", 0, 0, 300, 300, clicks);
        var over = UiFixture.NewButton(canvas, "over", 200, 200, 300, 300, clicks);
        setUp?.Invoke(over);
        var point = new Vector2(300, 300);
        // The first tap makes the UI resolve this point before the change, so that anything it
        // remembers from that would show up in the second tap. Its clicks are dropped, since only
        // the second tap is judged.
        ui.Tap(point);
        clicks.Clear();

        // The host is passed along for changes that need a frame of their own before the next tap,
        // as the destroyed case does.
        change(over, ui.Host);
        ui.Tap(point);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, clicks);
    }

    [Fact]
    public void In_a_long_row_of_overlapping_buttons_a_tap_reaches_the_topmost_one_under_it_edges_included()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.NewCanvas();
        // Twenty buttons, each 50 wide and overlapping the one before by 10: later siblings lie on top.
        for (int i = 0; i < 20; i++) UiFixture.NewButton(canvas, $"b{i}", 40 * i, 100, 50, 100, clicks);
        var expected = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            // Button i spans 40i to 40i + 50 and the next one starts at 40i + 40, so the middle at
            // 40i + 25 belongs to button i alone. The corner at 40i is also covered by the one
            // before, which reaches 40i + 10, and there the later sibling must win.
            ui.Tap(new Vector2(40 * i + 25, 150)); // its own middle
            ui.Tap(new Vector2(40 * i, 100));      // its top left corner, inside the one before
            expected.Add($"b{i}");
            expected.Add($"b{i}");
        }
        ui.Tap(new Vector2(40 * 19 + 50, 200)); // the last one's far corner
        expected.Add("b19");
        ui.Tap(new Vector2(40 * 19 + 51, 150)); // past it
        ui.Tap(new Vector2(25, 99));           // above the row

        // The list holds 41 names, two for each of the twenty buttons and one for the far corner.
        // The last two taps miss by a single unit and must add nothing.
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void ChildrenTakeTapsBeforeParentsAndLabelsPassThemToTheirButton()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.NewCanvas();
        var parent = UiFixture.NewButton(canvas, "parent", 0, 0, 600, 600, clicks);
        var child = UiFixture.NewButton(parent, "child", 100, 100, 100, 100, clicks);
        // The label covers the whole child button, so a label that caught hits would be returned
        // at 150, 150 instead of the child.
        var label = UiFixture.Box(child, "label", 0, 0, 100, 100).SceneObject.AddComponent<TextLabel>();
        label.Text = "Go";
        var icon = UiFixture.Box(child, "icon", 10, 10, 20, 20).SceneObject.AddComponent<Image>();

        Assert.Same(child.SceneObject, ui.Engine.Ui.HitTest(new Vector2(150, 150)));
        // HitTest returns the topmost object that catches the pointer, whether or not it has a
        // button. The icon spans 110 to 130 and is found here; looking for a button among its
        // parents is a separate step of the click.
        Assert.Same(icon.SceneObject, ui.Engine.Ui.HitTest(new Vector2(115, 115)));
        ui.Tap(new Vector2(115, 115)); // the icon has no button: its button parent takes the click
        ui.Tap(new Vector2(150, 150));
        ui.Tap(new Vector2(400, 400));
        Assert.Equal(new[] { "child", "child", "parent" }, clicks);
    }

    [Fact]
    public void HigherSortOrderCanvasWinsWhateverTheCreationOrder()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // The canvas with the higher order is created first, so neither first-created nor
        // last-created could stand in for the sort order through all the taps below.
        var top = UiFixture.NewCanvas("top", sortOrder: 5);
        var bottom = UiFixture.NewCanvas("bottom", sortOrder: 0);
        UiFixture.NewButton(top, "top", 0, 0, 200, 200, clicks);
        UiFixture.NewButton(bottom, "bottom", 0, 0, 200, 200, clicks);

        ui.Tap(new Vector2(100, 100));
        // Each change is made between taps on the same point, so the winner flips every time: a
        // new order, a disabled canvas, an enabled one, and a canvas whose object is inactive.
        bottom.SortOrder = 10;
        ui.Tap(new Vector2(100, 100));
        bottom.Enabled = false;
        ui.Tap(new Vector2(100, 100));
        // A disabled canvas leaves the list itself, not just the hit test.
        Assert.Equal(new[] { top }, ui.Engine.Ui.Canvases);
        bottom.Enabled = true;
        ui.Tap(new Vector2(100, 100));
        bottom.SceneObject.SetActive(false);
        ui.Tap(new Vector2(100, 100));

        Assert.Equal(new[] { "top", "bottom", "top", "bottom", "top" }, clicks);
    }

    [Fact]
    public void TapOnAButtonFiresItsListenerOnceAndOnlyWhenDownAndUpAreOnIt()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.NewCanvas();
        var a = UiFixture.NewButton(canvas, "a", 100, 100, 200, 100, clicks);
        var b = UiFixture.NewButton(canvas, "b", 100, 400, 200, 100, clicks);
        var aCentre = a.GetComponent<UiRect>()!.ScreenRect.Center;
        var bCentre = b.GetComponent<UiRect>()!.ScreenRect.Center;

        ui.Tap(a.GetComponent<UiRect>()!);
        Assert.Equal(new[] { "a" }, clicks);

        // Down on a, up on b; down on b, up off every button: no clicks.
        ui.Host.SetPointer(true, aCentre);
        ui.Host.SetPointer(false, bCentre);
        ui.Host.SetPointer(true, bCentre);
        ui.Host.SetPointer(false, new Vector2(900, 1800));
        // The four pointer changes above are given without a step between them, so four frames run
        // to let them through before the clicks are checked.
        ui.Host.Step(4);
        Assert.Equal(new[] { "a" }, clicks);

        // Held over a, the press shows; the listener waits for the release.
        ui.Host.SetPointer(true, aCentre);
        ui.Host.Step(3);
        Assert.True(a.IsPressed);
        // Three frames of holding must not add a click: the single entry is still the one from the
        // first tap.
        Assert.Single(clicks);
        ui.Host.SetPointer(false, aCentre);
        ui.Host.Step();
        Assert.False(a.IsPressed);
        Assert.Equal(new[] { "a", "a" }, clicks);

        // Pressed and released within one frame: still a click, and the pointer is up afterwards.
        ui.Host.Click(bCentre);
        ui.Host.Step();
        Assert.Equal(new[] { "a", "a", "b" }, clicks);
        Assert.False(ui.Engine.Input.PointerHeld);
    }

    [Fact]
    public void ListenersMayDestroyTheirButtonRemoveThemselvesAndThrow()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var canvas = UiFixture.NewCanvas();
        var button = UiFixture.NewButton(canvas, "b", 100, 100, 200, 200, calls);
        Action? selfRemoving = null;
        // The variable is declared before the lambda so that the lambda can refer to itself;
        // RemoveListener needs the same delegate that was added.
        selfRemoving = () => { calls.Add("once"); button.OnClick.RemoveListener(selfRemoving!); };
        // This listener sits before the other two on purpose: they run only if an exception in one
        // listener does not end the whole call.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(selfRemoving);
        button.OnClick.AddListener(() => { calls.Add("destroy"); button.SceneObject.Destroy(); });
        var centre = button.GetComponent<UiRect>()!.ScreenRect.Center;

        ui.Tap(centre);
        // The button is gone by now, so the second tap on the same spot must add no calls and no
        // second error.
        ui.Tap(centre);
        ui.Host.Step();

        Assert.Equal(new[] { "b", "once", "destroy" }, calls);
        Assert.False(button.SceneObject.IsAlive());
        Assert.Single(ui.Host.Log, l => l.Level == LogLevel.Error);
        // The log entry has to carry both the exception's message and the button's name, so that a
        // failing listener can be traced to its button.
        Assert.Contains(ui.Host.Log, l => l.Text.Contains("boom") && l.Text.Contains("'b'"));
        Assert.Null(ui.Engine.Ui.HitTest(centre));
    }

    [Fact]
    public void ListenerThatLoadsAnotherSceneEndsThePressCleanly()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Host.Register("Next", _ => { });
        var button = UiFixture.NewButton(UiFixture.NewCanvas(), "go", 0, 0, 300, 300, clicks);
        // The load is requested while the click is still being handled, so the button's own scene
        // goes away around the press that started it.
        button.OnClick.AddListener(() => ui.Engine.Scenes.Load("Next"));

        ui.Tap(new Vector2(150, 150));
        ui.Host.Step();

        Assert.Equal("Next", ui.Engine.Scenes.Active.Name);
        Assert.Empty(ui.Engine.Ui.Canvases);
        // A reference left here would keep a button of the unloaded scene as the pressed one.
        Assert.Null(ui.Engine.Ui.PressedButton);
        Assert.Equal(0, ui.Host.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void WorldInputCanTellTapsThatLandedOnUi()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.NewCanvas();
        UiFixture.NewButton(canvas, "b", 0, 0, 200, 200, new List<string>());
        var panel = UiFixture.Box(canvas, "see-through panel", 0, 0, 1080, 1920);
        // The panel covers the whole screen but is no raycast target, so only the button counts as
        // UI. The second tap lands on the panel alone and must be reported as a tap on the world.
        panel.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var seen = new List<bool>();
        var probe = new SceneObject("world input").AddComponent<WorldTapProbe>();
        probe.Seen = seen;

        ui.Tap(new Vector2(100, 100));
        ui.Tap(new Vector2(600, 900));

        Assert.Equal(new[] { true, false }, seen);
        // The button ends at 200, so 199 is just inside and 201 just outside. These calls take a
        // point directly and do not depend on the pointer.
        Assert.True(ui.Engine.Ui.IsPointerOverUi(new Vector2(199, 199)));
        Assert.False(ui.Engine.Ui.IsPointerOverUi(new Vector2(201, 100)));
    }

    private sealed class WorldTapProbe : Component
    {
        /// <summary>
        /// The test must assign this before the first tap, because Update adds to it without a null
        /// check.
        /// </summary>
        public List<bool> Seen = null!;

        protected internal override void Update()
        {
            // Records only in the frame where the pointer goes down, so one tap gives one entry.
            // The flag is read in that same frame, as game code would read it to ignore taps meant
            // for the UI.
            if (Engine.Input.GetPointerDown()) Seen.Add(Engine.Ui.PointerOverUiThisFrame);
        }
    }
}
