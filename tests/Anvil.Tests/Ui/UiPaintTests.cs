/*
 * Checks what the UI hands to the renderer and where layout groups place their children. Most
 * tests build a small tree with UiFixture, collect it into a DrawList and compare the commands,
 * whose order is the paint order. The layout tests read ScreenRect straight after building,
 * without stepping the host or collecting first. The last test repeats collecting and hit testing
 * on a warm tree and measures the memory allocated on its thread.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Ui;

public class UiPaintTests
{
    /// <summary>
    /// NaN has its own case because it fails ordinary comparisons, so a clamp made only of
    /// less-than and greater-than tests would let it through. It must end as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClampedAndReachesTheCommand(float set, float expected)
    {
        using var ui = new UiFixture();
        var bar = UiFixture.Box(UiFixture.NewCanvas(), "bar", 0, 0, 400, 40).SceneObject.AddComponent<Image>();
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);

        var list = new DrawList();
        ui.Engine.Ui.Collect(list);
        var cmd = Assert.Single(list.Commands);
        Assert.Equal((DrawKind.Box, DrawSpace.Screen, FillMethod.Horizontal, expected), (cmd.Kind, cmd.Space, cmd.FillMethod, cmd.Fill));
    }

    [Fact]
    public void ShapesDrawTheirPointsAsFractionsOfTheirRectangle()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.NewCanvas();
        // All four shapes share one rectangle, from 100, 200 to 300, 300 with its centre at 200,
        // 250, so the expected numbers differ only by kind.
        UiShape Add(string name, UiShapeKind kind)
        {
            var shape = UiFixture.Box(canvas, name, 100, 200, 200, 100).SceneObject.AddComponent<UiShape>();
            shape.Kind = kind;
            return shape;
        }
        Add("polygon", UiShapeKind.Polygon).Through(new(0, 0), new(1, 0), new(0.5f, 1));
        Add("line", UiShapeKind.Line).Through(new(0, 0), new(1, 1)).LineWidth = 8;
        Add("circle", UiShapeKind.Circle);
        // Two points make no polygon, so this shape must add no command; that is why three
        // commands are expected from four shapes.
        Add("too few points", UiShapeKind.Polygon).Through(new(0, 0), new(1, 1));
        var list = new DrawList();

        ui.Engine.Ui.Collect(list);

        Assert.Equal(3, list.Commands.Count);
        var (polygon, line, circle) = (list.Commands[0], list.Commands[1], list.Commands[2]);
        // A polygon about the rectangle's centre, a line on the screen, a circle filling the shorter side.
        Assert.Equal((DrawKind.Polygon, new Vector2(200, 250)), (polygon.Kind, polygon.Position));
        // Polygon points are relative to the centre: a fraction less one half, times the size. The
        // corner 1, 0 gives 0.5 * 200 = 100 and -0.5 * 100 = -50.
        Assert.Equal([new(-100, -50), new(100, -50), new(0, 50)], list.Points.GetRange(polygon.PointsStart, polygon.PointsCount));
        Assert.Equal((DrawKind.Line, 8f), (line.Kind, line.OutlineWidth));
        Assert.Equal([new(100, 200), new(300, 300)], list.Points.GetRange(line.PointsStart, line.PointsCount));
        // The shorter side is 100, and the command carries half of it, 50, on both axes.
        Assert.Equal((DrawKind.Circle, new Vector2(50, 50)), (circle.Kind, circle.Size));
        // Icons let taps through to the button they sit on.
        Assert.Null(ui.Engine.Ui.HitTest(new Vector2(200, 250)));
    }

    [Fact]
    public void CanvasesPaintInSortOrderParentsFirstWithGroupAlphaAndButtonTint()
    {
        using var ui = new UiFixture();
        // The front canvas is created first but has the higher order, so its image must still come
        // last in the list.
        var front = UiFixture.NewCanvas("front", sortOrder: 2);
        var back = UiFixture.NewCanvas("back", sortOrder: 1);
        var panel = UiFixture.Box(back, "panel", 0, 0, 1080, 600);
        panel.SceneObject.AddComponent<Image>().Sprite = "UI/panel";
        panel.SceneObject.AddComponent<UiGroup>().Alpha = 0.5f;
        var disabled = UiFixture.NewButton(panel, "disabled", 10, 10, 100, 100, new List<string>());
        disabled.Interactable = false;
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        disabled.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        UiFixture.Box(front, "front image", 0, 0, 10, 10).SceneObject.AddComponent<Image>().Color = Color.Red;
        var hidden = UiFixture.Box(front, "hidden", 0, 0, 10, 10);
        hidden.SceneObject.AddComponent<Image>();
        // An alpha of 0 drops the image from the list altogether, which leaves three commands for
        // four images.
        hidden.SceneObject.AddComponent<UiGroup>().Alpha = 0;
        var list = new DrawList();

        ui.Engine.Ui.Collect(list);

        Assert.Equal(3, list.Commands.Count);
        var (p, d, f) = (list.Commands[0], list.Commands[1], list.Commands[2]);
        Assert.Equal((DrawKind.Sprite, "UI/panel", 0.5f), (p.Kind, p.Asset, p.Color.A));
        Assert.Equal(new Vector2(540, 300), p.Position);
        // The tint's own alpha of 0.5 times the group's 0.5 gives 0.25. The group sits on the
        // panel, so this also shows that its alpha reaches the children.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.25f), d.Color); // disabled tint times the group's alpha
        Assert.Equal((15f, 45f), (p.Rotation, d.Rotation)); // turns add up down the chain
        Assert.Equal(Color.Red, f.Color);
    }

    [Fact]
    public void VerticalAndHorizontalGroupsStackChildrenWithPaddingSpacingAndAlignment()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.NewCanvas();
        var column = UiFixture.Box(canvas, "column", 100, 100, 400, 1000);
        var v = column.SceneObject.AddComponent<LayoutGroup>();
        v.Padding = new UiPadding(10, 20, 10, 20);
        v.Spacing = new Vector2(0, 5);
        v.ChildAlignment = UiAlignment.UpperCenter;
        var a = UiFixture.Box(column, "a", 0, 0, 200, 50);
        var gone = UiFixture.Box(column, "hidden", 0, 0, 200, 50);
        gone.SceneObject.SetActive(false);
        var b = UiFixture.Box(column, "b", 0, 0, 100, 80);

        // Padding leaves x from 110 to 490, with its middle at 300, so a width of 200 starts at
        // 200 and one of 100 at 250. The first child starts at 100 + 20 = 120 and the next at 120
        // + 50 + 5 = 175; the hidden one takes neither height nor spacing.
        UiRectTests.AssertRect(new Rect(200, 120, 200, 50), a.ScreenRect);
        UiRectTests.AssertRect(new Rect(250, 175, 100, 80), b.ScreenRect);

        var row = UiFixture.Box(canvas, "row", 0, 1500, 1080, 200);
        var h = row.SceneObject.AddComponent<LayoutGroup>();
        h.Kind = LayoutKind.Horizontal;
        h.Spacing = new Vector2(20, 0);
        h.ChildAlignment = UiAlignment.LowerRight;
        var c = UiFixture.Box(row, "c", 0, 0, 100, 100);
        var d = UiFixture.Box(row, "d", 0, 0, 200, 50);
        // The children need 100 + 20 + 200 = 320, so the row starts at 1080 - 320 = 760. Each is
        // aligned to the bottom at 1700 by its own height, hence 1600 and 1650.
        UiRectTests.AssertRect(new Rect(760, 1600, 100, 100), c.ScreenRect);
        UiRectTests.AssertRect(new Rect(880, 1650, 200, 50), d.ScreenRect);
    }

    [Fact]
    public void GridPlacesLevelButtonsInRowsAndTapsReachThem()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var panel = UiFixture.Box(UiFixture.NewCanvas(), "LevelsPanel", 0, 400, 1080, 1000);
        var grid = panel.SceneObject.AddComponent<LayoutGroup>();
        grid.Kind = LayoutKind.Grid;
        grid.CellSize = new Vector2(200, 200);
        grid.Spacing = new Vector2(40, 40);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = UiAlignment.UpperCenter;
        var buttons = new List<Button>();
        // The buttons ask for 10 by 10, but the grid gives them its cell size, as the rectangles
        // below show.
        for (int i = 1; i <= 7; i++) buttons.Add(UiFixture.NewButton(panel, i.ToString(), 0, 0, 10, 10, clicks));

        // Three columns of 200 with gaps of 40 are 680 wide, centred in 1080: x from 200.
        UiRectTests.AssertRect(new Rect(200, 400, 200, 200), buttons[0].GetComponent<UiRect>()!.ScreenRect);
        UiRectTests.AssertRect(new Rect(680, 400, 200, 200), buttons[2].GetComponent<UiRect>()!.ScreenRect);
        // Index 4 is the second column of the second row: x is 200 + 240 = 440 and y is 400 + 240
        // = 640, a step being the cell plus its gap.
        UiRectTests.AssertRect(new Rect(440, 640, 200, 200), buttons[4].GetComponent<UiRect>()!.ScreenRect);
        UiRectTests.AssertRect(new Rect(200, 880, 200, 200), buttons[6].GetComponent<UiRect>()!.ScreenRect);

        buttons[1].SceneObject.SetActive(false); // the rest close up
        // With "2" hidden, "3" moves into the second cell, around 540, 500, and "7" into the
        // sixth, around 780, 740.
        ui.Tap(new Vector2(540, 500));
        ui.Tap(new Vector2(780, 740));
        Assert.Equal(new[] { "3", "7" }, clicks);
    }

    [Fact]
    public void CollectAndHitTestAllocateNothingOnceWarm()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.NewCanvas();
        canvas.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var back = UiFixture.NewCanvas("back", -1);
        var grid = UiFixture.Box(canvas, "grid", 0, 0, 1080, 1500).SceneObject.AddComponent<LayoutGroup>();
        grid.Kind = LayoutKind.Grid;
        grid.SceneObject.AddComponent<UiGroup>().Alpha = 0.8f;
        var clicks = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            var b = UiFixture.NewButton(grid, $"{i}", 0, 0, 10, 10, clicks);
            var label = UiFixture.Box(b, "label", 0, 0, 100, 100).SceneObject.AddComponent<TextLabel>();
            label.Text = $"<color=yellow>{i}</color> <b>x</b>";
            b.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
        }
        var bar = UiFixture.Box(back, "bar", 0, 1800, 1080, 40).SceneObject.AddComponent<Image>();
        bar.FillMethod = FillMethod.Radial360;
        bar.FillAmount = 0.3f;
        var coins = UiFixture.Box(back, "coins", 0, 0, 300, 80).SceneObject.AddComponent<TextLabel>();
        coins.SetNumber(1234);
        var list = new DrawList();
        // The first passes may grow lists and parse labels; running them before the measurement
        // keeps that one-time cost out of it.
        for (int i = 0; i < 3; i++)
        {
            list.Clear();
            ui.Engine.Ui.Collect(list);
        }
        ui.Engine.Ui.HitTest(new Vector2(50, 50));

        // Counts only the current thread's allocations, so work on other threads cannot disturb
        // the result. The loop must itself avoid allocating, which is why it has no asserts or
        // strings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            list.Clear();
            ui.Engine.Ui.Collect(list);
            ui.Engine.Ui.HitTest(new Vector2(50 + i, 50));
            ui.Engine.Ui.IsPointerOverUi(new Vector2(1000, 1900));
            coins.SetNumber(1234); // refreshed every frame, as a balance label is
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One canvas background, an image and a label for each of the twenty buttons, then the bar
        // and the coins: 43. The check shows that the measured passes really drew the tree.
        Assert.Equal(1 + 20 * 2 + 2, list.Commands.Count);
        // Setting the same number over and over must cost nothing, yet a different number must
        // still replace the text.
        coins.SetNumber(99);
        Assert.Equal("99", coins.Text);
    }
}
