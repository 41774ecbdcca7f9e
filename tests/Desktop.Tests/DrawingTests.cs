/*
 * Builds small scenes in a HeadlessHost and checks the draw commands that its renderers produce,
 * without opening a window. A test starts a host, creates objects, steps the host and then reads
 * CollectDrawing. Commands keep their holes and points as start and count into lists shared by the
 * whole drawing, so these are looked up through the list and not the command. The last test does
 * the same with the demo scene and also taps a screw.
 */
using Anvil;

namespace Zarvek.Desktop.Tests;

/// <summary>What the world renderers hand the backend, seen through the headless host's draw list.</summary>
public sealed class DrawingTests
{
    /// <summary>
    /// Loads a scene with nothing in it, so each command a test finds comes from its own objects.
    /// The caller disposes the host.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.Register("Empty", _ => { });
        host.LoadScene("Empty");
        return host;
    }

    [Fact]
    public void Commands_come_in_sorting_layer_then_order_then_creation_order_and_only_while_enabled()
    {
        using var host = Start();
        // Creates one object per call, so the order of the calls below is the creation order. They
        // are deliberately not in sorting order, or an unsorted list would pass too.
        ShapeRenderer Add(string name, int layer, int order)
        {
            var r = new SceneObject(name).AddComponent<ShapeRenderer>();
            r.SortingLayer = layer;
            r.SortingOrder = order;
            r.FillColor = Color.White;
            return r;
        }
        var top = Add("top", 2, 0);
        Add("low-late", 0, 5);
        var hidden = Add("hidden", 1, 0);
        Add("low-early", 0, 1);
        Add("low-early-second", 0, 1);
        hidden.Enabled = false;
        var destroyed = Add("destroyed", 0, 0);
        // The destroyed shape has the lowest layer and order, so it would come first in the list
        // if it were still drawn.
        destroyed.SceneObject.Destroy();
        host.Step();

        var list = host.CollectDrawing();
        var order = list.Commands.Select(c => (c.SortingLayer, c.SortingOrder)).ToArray();
        Assert.Equal([(0, 1), (0, 1), (0, 5), (2, 0)], order);

        hidden.Enabled = true;
        top.SceneObject.SetActive(false);
        // No step lies between the two changes and this call: CollectDrawing has to reflect the
        // current enabled and active state by itself.
        Assert.Equal([(0, 1), (0, 1), (0, 5), (1, 0)], host.CollectDrawing().Commands.Select(c => (c.SortingLayer, c.SortingOrder)).ToArray());
    }

    [Fact]
    public void A_shape_is_drawn_at_its_world_pose_with_size_holes_and_rim_scaled()
    {
        using var host = Start();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var plate = new SceneObject("plate", parent.Transform);
        plate.Transform.LocalPosition = new Vector3(1, 0, 0);
        var r = plate.AddComponent<ShapeRenderer>();
        r.Size = new Vector2(3, 1);
        r.OutlineWidth = 0.1f;
        r.Holes.Add(new Vector3(1, 0, 0.25f));
        host.Step();

        var list = host.CollectDrawing();
        // The parent has no renderer, so the plate's command is the only one.
        var c = Assert.Single(list.Commands);
        Assert.Equal(DrawKind.Box, c.Kind);
        Assert.Equal(DrawSpace.World, c.Space);
        // Local (1, 0) under a parent turned 90 degrees and scaled 2: world (1, 4).
        Assert.Equal(1f, c.Position.X, 4);
        Assert.Equal(4f, c.Position.Y, 4);
        Assert.Equal(90f, c.Rotation, 3);
        // Only lengths take the parent's scale of 2: 3x1 becomes 6x2, and the rim 0.1 becomes 0.2.
        Assert.Equal(new Vector2(6, 2), c.Size);
        Assert.Equal(0.2f, c.OutlineWidth, 5);
        // The hole is scaled in all three components but neither turned nor moved. It stays
        // relative to the box, whose command already carries position and rotation.
        Assert.Equal(new Vector3(2, 0, 0.5f), list.Holes[c.HolesStart]);
    }

    [Fact]
    public void Lines_in_local_space_follow_their_object_and_world_lines_do_not()
    {
        using var host = Start();
        var obj = new SceneObject("line");
        obj.Transform.Position = new Vector3(10, 0, 0);
        var local = obj.AddComponent<LineRenderer>();
        local.UseWorldSpace = false;
        local.Loop = true;
        local.SetPositions([new(0, 0), new(1, 0), new(1, 1)]);
        // A child of the moved object that leaves UseWorldSpace at its default; its points must
        // stay where they were set although the parent is at x = 10.
        var world = new SceneObject("world line", obj.Transform).AddComponent<LineRenderer>();
        world.SetPositions([new(0, 0), new(1, 0)]);
        host.Step();

        var list = host.CollectDrawing();
        var points = list.Commands.Select(c => list.Points.GetRange(c.PointsStart, c.PointsCount).ToArray()).ToArray();
        // Three points give four, as the loop is closed by repeating the first. Both lines sort
        // equally, so the one created first is at index 0.
        Assert.Equal([new(10, 0), new(11, 0), new(11, 1), new(10, 0)], points[0]);
        Assert.Equal([new(0, 0), new(1, 0)], points[1]);
    }

    [Fact]
    public void A_particle_burst_with_the_same_seed_flies_the_same_way_and_then_is_gone()
    {
        // Each call has a host of its own, so two runs share nothing but the seed and can be
        // compared exactly, without a tolerance.
        Vector2[] Run(int seed)
        {
            using var host = Start();
            var burst = new SceneObject("burst").AddComponent<ParticleBurst>();
            burst.Seed = seed;
            burst.Count = 12;
            burst.Lifetime = 0.5f;
            host.Step();
            burst.Play();
            // After 10 steps all 12 particles must still be alive; the 40 further steps have to
            // carry the burst past its lifetime of 0.5 seconds.
            host.Step(10);
            var list = host.CollectDrawing();
            var positions = list.Commands.Select(c => c.Position).ToArray();
            host.Step(40);
            Assert.Equal(0, burst.LiveCount);
            Assert.Empty(host.CollectDrawing().Commands);
            return positions;
        }
        var a = Run(7);
        Assert.Equal(12, a.Length);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Sprites_carry_their_asset_size_tint_and_mirroring_from_negative_scale()
    {
        using var host = Start();
        var obj = new SceneObject("sprite");
        obj.Transform.LocalScale = new Vector3(-1, 2, 1);
        var s = obj.AddComponent<SpriteRenderer>();
        s.Sprite = "Sprites/Screw";
        s.Size = new Vector2(1.5f, 1);
        s.Color = Color.Red;
        host.Step();

        var c = Assert.Single(host.CollectDrawing().Commands);
        // The size uses the scale without its sign: 1.5 * 1 and 1 * 2. The sign goes into the
        // flips, so x = -1 sets FlipX alone.
        Assert.Equal((DrawKind.Sprite, "Sprites/Screw", new Vector2(1.5f, 2), Color.Red, true, false), (c.Kind, c.Asset, c.Size, c.Color, c.FlipX, c.FlipY));
    }

    [Fact]
    public void The_demo_scene_draws_board_plates_and_screws_and_a_click_takes_a_screw_out()
    {
        using var host = new HeadlessHost();
        DemoScene.Register(host.Engine);
        host.LoadScene(DemoScene.Name);
        host.Step();
        // Collects the drawing anew on each call, so it can be asked before and after the tap.
        // Screws are recognised by kind, layer and order together; a change to the demo's sorting
        // breaks this count.
        int Screws() => host.CollectDrawing().Commands.Count(c => c.Kind == DrawKind.Circle && c.SortingLayer == 1 && c.SortingOrder == 0);
        var list = host.CollectDrawing();
        Assert.Equal(4, list.Commands.Count(c => c.SortingLayer == 0 && c.HolesCount > 0));
        Assert.Equal(DemoScene.ScrewPositions.Length, Screws());

        var plate = host.Engine.Find("Plate Orange")!;
        float y0 = plate.Transform.Position.Y;
        // Screw 4 has to be the one that holds the orange plate. If the positions are reordered,
        // this index must follow.
        host.TapWorld(DemoScene.ScrewPositions[4]);
        host.Step(60);
        Assert.Equal(DemoScene.ScrewPositions.Length - 1, Screws());
        // World y grows upwards, so falling lowers it; the margin of 2 units tells a real fall
        // from a slight shift.
        Assert.True(plate.Transform.Position.Y < y0 - 2, "the orange plate, on no screw, did not fall");
    }
}
