/*
 * Checks the calculations behind drawing, with no window open. ViewMapping is built from window
 * size, reference screen, camera position and camera size, and is tested on letterboxing, text
 * size and agreement with the scene's Camera. ShapeGeometry is tested on rings of points:
 * triangles must fill a ring exactly, and an inset must move each edge inwards by the rim's width.
 */
using Anvil;
using Anvil.Raylib;

namespace Zarvek.Desktop.Tests;

/// <summary>The backend's arithmetic: letterboxing, world-to-pixel mapping, triangulation and rims.</summary>
public sealed class GeometryTests
{
    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the rest is split evenly. For 800x600
    /// that is 600 / 1920 = 0.3125, so the picture is 337.5 wide and (800 - 337.5) / 2 = 231.25 is
    /// left on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(800, 600, 0.3125f, 231.25f, 0)]
    [InlineData(1080, 3000, 1f, 0, 540)]
    public void The_reference_screen_is_letterboxed_into_any_window(int w, int h, float scale, float offsetX, float offsetY)
    {
        var view = new ViewMapping(new Vector2(w, h), new Vector2(1080, 1920), Vector2.Zero, 5);
        Assert.Equal(scale, view.ScreenScale, 5);
        Assert.Equal(new Vector2(offsetX, offsetY), view.Offset);
        var screen = new Vector2(300, 1700);
        // Going to pixels and back must give the same point, which also catches an offset applied
        // in one direction only.
        var back = view.PixelToScreen(view.ScreenToPixel(screen));
        Assert.Equal(screen.X, back.X, 3);
        Assert.Equal(screen.Y, back.Y, 3);
    }

    /// <summary>
    /// Font size times screen scale, with a floor. At 270x480 the scale is 0.25: 32 would give 8
    /// and is raised to the minimum, while 72 gives 18 and stays.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 32f, 16f)]
    [InlineData(1920, 1080, 32f, 18f)]
    [InlineData(270, 480, 32f, ViewMapping.MinTextPixels)]
    [InlineData(270, 480, 72f, 18f)]
    [InlineData(64, 64, 200f, ViewMapping.MinTextPixels)]
    public void Text_scales_with_the_window_but_never_below_a_readable_size(int w, int h, float fontSize, float pixels)
    {
        var view = new ViewMapping(new Vector2(w, h), new Vector2(1080, 1920), Vector2.Zero, 5);
        Assert.Equal(pixels, view.TextPixels(DrawSpace.Screen, fontSize), 3);
        // World text (a badge's label) keeps the same floor.
        Assert.True(view.TextPixels(DrawSpace.World, 0.12f) >= ViewMapping.MinTextPixels);
    }

    [Fact]
    public void World_points_land_on_the_pixels_of_the_cameras_screen_position()
    {
        using var host = new HeadlessHost();
        host.Register("Camera", _ =>
        {
            var o = new SceneObject("cam") { Tag = "MainCamera" };
            o.Transform.Position = new Vector3(1.5f, -2, -10);
            o.AddComponent<Camera>().OrthographicSize = 8;
        });
        host.LoadScene("Camera");
        var camera = Camera.Main!;
        // Repeats the camera's position and size from the scene above; the two must be changed
        // together.
        var view = new ViewMapping(new Vector2(800, 600), new Vector2(1080, 1920), new Vector2(1.5f, -2), 8);
        foreach (var world in new[] { new Vector2(0, 0), new Vector2(3, 4), new Vector2(-2.5f, -7) })
        {
            // Two routes to one pixel: through the camera's screen position, and straight from the
            // world. If they differ, drawing and clicks no longer meet.
            var expected = view.ScreenToPixel(camera.WorldToScreen(world));
            var actual = view.WorldToPixel(world);
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
        }
        // A world pose turned 90 degrees maps its local x axis onto screen-up (pixels y decreasing).
        var pose = view.Pose(DrawSpace.World, Vector2.Zero, 90);
        // Subtracting the origin leaves only the direction of the local x axis.
        var tip = pose.Apply(Vector2.UnitX) - pose.Origin;
        Assert.Equal(0, tip.X, 3);
        Assert.True(tip.Y < 0);
    }

    public static TheoryData<Vector2[]> Rings => new()
    {
        { [new(0, 0), new(4, 0), new(4, 3), new(0, 3)] },
        { [new(0, 3), new(4, 3), new(4, 0), new(0, 0)] },
        // A concave "U" in both windings.
        { [new(0, 0), new(5, 0), new(5, 4), new(4, 4), new(4, 1), new(1, 1), new(1, 4), new(0, 4)] },
        { [new(0, 4), new(1, 4), new(1, 1), new(4, 1), new(4, 4), new(5, 4), new(5, 0), new(0, 0)] },
        // The demo's boomerang plate.
        { [new(-2.6f, 0.55f), new(-1.2f, -0.75f), new(2.4f, -0.75f), new(2.6f, 0.65f), new(1.5f, 0.65f), new(1.0f, -0.05f), new(-1.0f, -0.05f), new(-2.0f, 0.95f)] },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void Triangles_cover_a_ring_of_either_winding_exactly(Vector2[] points)
    {
        var ring = points.ToList();
        var triangles = new List<int>();
        ShapeGeometry.Triangulate(ring, triangles, new List<int>());
        // A simple ring of n points splits into n - 2 triangles, three indices each: the 8-point U
        // gives 6 triangles and 18 indices.
        Assert.Equal((ring.Count - 2) * 3, triangles.Count);
        float area = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            Vector2 a = ring[triangles[i]], b = ring[triangles[i + 1]], c = ring[triangles[i + 2]];
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(MathF.Abs(cross) > 1e-6f, "degenerate triangle");
            // Absolute areas are added so that triangles of opposite winding cannot cancel out.
            // One laid across the notch of the U would push the sum above its true area of 11.
            area += MathF.Abs(cross) / 2;
        }
        // SignedArea2 gives twice the area, with a sign that depends on the winding, hence the Abs
        // and the halving.
        Assert.Equal(MathF.Abs(ShapeGeometry.SignedArea2(ring)) / 2, area, 3);
    }

    [Fact]
    public void A_rim_insets_every_edge_by_its_width_even_where_round_ends_meet()
    {
        var ring = new List<Vector2>();
        // Fully round ends (radius = half the height) must not leave a repeated point behind.
        ShapeGeometry.RoundedBox(ring, new Vector2(6, 1), 0.5f, 60);
        // The modulo includes the closing edge from the last point to the first. Two equal
        // neighbours would form an edge without a direction, which cannot be inset.
        for (int i = 0; i < ring.Count; i++)
            Assert.True(Vector2.Distance(ring[i], ring[(i + 1) % ring.Count]) > 1e-4f, $"repeated point at {i}");
        var inset = new List<Vector2>();
        ShapeGeometry.Inset(ring, 0.1f, inset);
        foreach (var p in inset)
        {
            // The box reaches 3 and 0.5 from its centre, so a rim of 0.1 leaves at most 2.9 and
            // 0.4.
            Assert.InRange(MathF.Abs(p.X), 0, 2.9f + 1e-3f);
            Assert.InRange(MathF.Abs(p.Y), 0, 0.4f + 1e-3f);
        }

        var square = new List<Vector2> { new(0, 0), new(2, 0), new(2, 2), new(0, 2) };
        // The list still holds the points of the box above, so Inset has to replace its content,
        // not append to it; the four expected points depend on that.
        ShapeGeometry.Inset(square, 0.25f, inset);
        Assert.Equal([new(0.25f, 0.25f), new(1.75f, 0.25f), new(1.75f, 1.75f), new(0.25f, 1.75f)], inset.Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))));
    }
}
