/*
 * Checks how UiRect turns anchors, pivot, offsets and scale into a ScreenRect, in logical screen
 * units with y growing downwards from the top left. Each test holds a UiFixture for its whole
 * length, builds a canvas, hangs rects under it and compares the outcome through AssertRect. The
 * expected numbers rest on a 1080x1920 canvas, except where a test changes the display's width
 * first.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Ui;

public class UiRectTests
{
    /// <summary>
    /// SetRect takes the two anchors, the pivot, the position and the size, in that order. The size
    /// adds to the span between the anchors: the stretched top edge is 1080 - 200 = 880 wide, and
    /// its pivot at x 540 puts the left side at 540 - 440 = 100. In the lower-third row the pivot
    /// lies at 1920 * 0.75 - 40 = 1400, so the top is 1400 - 60 = 1340.
    /// </summary>
    public static TheoryData<string, Action<UiRect>, Rect> Placements => new()
    {
        { "default: 100x100 at the centre", _ => { }, new Rect(490, 910, 100, 100) },
        { "stretched with insets", r => r.Stretch(10, 20, 30, 40), new Rect(10, 20, 1040, 1860) },
        { "top-left anchor and pivot", r => r.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 60), new(200, 100)), new Rect(50, 60, 200, 100) },
        { "bottom-right anchor and pivot, position inwards", r => r.SetRect(Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(100, 50)), new Rect(960, 1850, 100, 50) },
        { "top edge stretched, size shrinks the span", r => r.SetRect(Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 100), new(-200, 80)), new Rect(100, 100, 880, 80) },
        { "centre pivot at an anchor in the lower third", r => r.SetRect(new(0.5f, 0.75f), new(0.5f, 0.75f), new(0.5f, 0.5f), new(0, -40), new(300, 120)), new Rect(390, 1340, 300, 120) },
        { "offsets crossing give an empty rect", r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.Zero; r.OffsetMin = new(100, 100); r.OffsetMax = new(50, 50); }, new Rect(100, 100, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsAndOffsetsPlaceTheRectInItsCanvas(string _, Action<UiRect> place, Rect expected)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.NewCanvas();
        var rect = new SceneObject("r", canvas.Transform).AddComponent<UiRect>();
        place(rect);
        AssertRect(expected, rect.ScreenRect);
    }

    [Fact]
    public void ChildrenAnchorToTheirParentAndFollowItsScaleAboutThePivot()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.NewCanvas();
        var panel = UiFixture.Box(canvas, "panel", 100, 200, 400, 300);
        var child = new SceneObject("child", panel.Transform).AddComponent<UiRect>()
            .SetRect(new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(50, 40));
        // The child's right edge sits 10 inside the panel's right edge at 500, so its left is 490
        // - 50 = 440.
        AssertRect(new Rect(440, 210, 50, 40), child.ScreenRect);

        // Pulse the panel about its centre (300, 350): everything inside grows with it. Moving the
        // pivot does not move the rect, the offsets hold it.
        panel.Pivot = new(0.5f, 0.5f);
        AssertRect(new Rect(100, 200, 400, 300), panel.ScreenRect);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(-100, 50, 800, 600), panel.ScreenRect);
        // Distances from the pivot double: x is 300 + (440 - 300) * 2 = 580, y is 350 + (210 -
        // 350) * 2 = 70.
        AssertRect(new Rect(580, 70, 100, 80), child.ScreenRect);
        Assert.Equal(new Vector2(2, 2), child.ScreenScale);
    }

    [Fact]
    public void SizeDeltaAndAnchoredPositionKeepEachOther()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.NewCanvas();
        var rect = new SceneObject("r", canvas.Transform).AddComponent<UiRect>()
            .SetRect(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(10, 20), new(300, 100));
        rect.SizeDelta = new Vector2(500, 200);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        rect.AnchoredPosition = new Vector2(-40, 0);
        Assert.Equal(new Vector2(500, 200), rect.SizeDelta);
        // The pivot is the bottom-left corner, now at (540 - 40, 960), so a height of 200 puts the
        // top at 760.
        AssertRect(new Rect(500, 760, 500, 200), rect.ScreenRect);
    }

    [Fact]
    public void CanvasRectIsTheLogicalScreen()
    {
        using var ui = new UiFixture();
        ui.Engine.Display.Width = 1200;
        var canvas = UiFixture.NewCanvas();
        // The canvas must ignore values set on its own rect, so this 5x5 may not show in the
        // result.
        canvas.GetComponent<UiRect>()!.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5));
        AssertRect(new Rect(0, 0, 1200, 1920), canvas.GetComponent<UiRect>()!.ScreenRect);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // The slack absorbs float rounding; a NaN still fails, since comparing it gives false.
        const float eps = 0.01f;
        bool near = MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps;
        Assert.True(near, $"expected {expected}, got {actual}");
    }
}
