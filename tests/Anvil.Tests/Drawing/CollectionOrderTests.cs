/*
 * Builds 1500 mixed renderers plus a small canvas, then compares the engine's collected frame with
 * a plain reference. The reference calls Collect on each renderer in enable order, then on the UI,
 * and sorts the commands with LINQ, whose OrderBy and ThenBy are stable. The renderers list must
 * therefore mirror the registry's order at each step. The helpers vary shapes, sprites and lines
 * by index, so that a swapped command is noticed.
 */
using System.Numerics;
using Anvil;
using Anvil.Tests.Core;
using Anvil.Tests.Ui;

namespace Anvil.Tests.Drawing;

/// <summary>
/// A frame's collection against its definition: every enabled renderer's commands in enable order,
/// then the UI's, ordered stably by space, then (world only) by clamped layer and order.
/// </summary>
public class CollectionOrderTests
{
    [Theory]
    [InlineData(1, 0)]     // one key: already in painting order
    [InlineData(7, 5)]     // a few keys, interleaved, some beyond the key range
    [InlineData(600, 0)]   // more keys than a frame keeps groups for
    public void A_mixed_scene_collects_as_its_renderers_stably_sorted(int distinctOrders, int layers)
    {
        using var host = TestScene.Start();
        var tilted = new SceneObject("tilted");
        tilted.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        tilted.Transform.LocalScale = new Vector3(2, -1, 1);
        var renderers = new List<Renderer>();
        // -40000 and 70000 lie outside the range of a short, so they have to sort as -32768 and
        // 32767.
        int[] layerValues = [-40000, 3, 0, 70000, -1];
        for (int i = 0; i < 1500; i++)
        {
            // Every third object hangs under the tilted, mirrored parent. Those are cases 0 and 3
            // of the switch, the rounded boxes and the sprites.
            var obj = new SceneObject("r" + i, i % 3 == 0 ? tilted.Transform : null);
            obj.Transform.LocalPosition = new Vector3(i * 0.01f, -i * 0.02f, 0);
            Renderer r = (i % 6) switch
            {
                0 => Shape(obj, ShapeKind.RoundedBox, i),
                1 => Shape(obj, ShapeKind.Circle, i),
                2 => Shape(obj, ShapeKind.Polygon, i),
                3 => Sprite(obj, i),
                4 => obj.AddComponent<TextRenderer>(),
                _ => Line(obj, local: i % 12 == 5),
            };
            if (r is TextRenderer text) text.Text = "t" + i;
            r.SortingLayer = layers == 0 ? 0 : layerValues[i % layers];
            // With 600, multiplying by 7 scatters the orders over -300 to 299, so neighbours in
            // the list are far apart in the sort. With 7 the remainder is 0 and the order is -3,
            // leaving the layers to vary. Every 50th object gets 100000 more, which clamps to
            // 32767.
            r.SortingOrder = distinctOrders == 1 ? 0 : i * 7 % distinctOrders - distinctOrders / 2 + (i % 50 == 0 ? 100000 : 0);
            renderers.Add(r);
        }
        // Re-enabled renderers go to the end of the submission order.
        for (int i = 0; i < renderers.Count; i += 97)
        {
            // Turning a renderer off and on moves it to the end of the registry, so the list makes
            // the same move straight away. Keep the two in step, or equal keys will compare in the
            // wrong order.
            renderers[i].Enabled = false;
            renderers[i].Enabled = true;
            var again = renderers[i];
            renderers.RemoveAt(i);
            renderers.Add(again);
        }
        var canvas = UiFixture.NewCanvas();
        UiFixture.Box(canvas, "panel", 10, 10, 300, 200).SceneObject.AddComponent<Image>();
        UiFixture.Box(canvas, "label", 20, 20, 200, 50).SceneObject.AddComponent<TextLabel>().Text = "Hello";
        host.Step();

        var expected = new DrawList();
        foreach (var r in renderers) r.Collect(expected);
        host.Engine.Ui.Collect(expected);
        // Screen commands get the constant key 0 for layer and order, so they keep the order in
        // which the UI submitted them.
        var order = expected.Commands
            .OrderBy(c => c.Space)
            .ThenBy(c => c.Space == DrawSpace.World ? Math.Clamp(c.SortingLayer, short.MinValue, short.MaxValue) : 0)
            .ThenBy(c => c.Space == DrawSpace.World ? Math.Clamp(c.SortingOrder, short.MinValue, short.MaxValue) : 0)
            .ToList();

        var actual = host.CollectDrawing();
        Assert.Equal(order.Count, actual.Commands.Count);
        for (int i = 0; i < order.Count; i++) Assert.Equal(order[i], actual.Commands[i]);
        // These side lists are not sorted with the commands: they must be filled in submission
        // order, exactly as in the reference.
        Assert.Equal(expected.Points, actual.Points);
        Assert.Equal(expected.Holes, actual.Holes);
        Assert.Equal(expected.Runs, actual.Runs);
    }

    private static ShapeRenderer Shape(SceneObject obj, ShapeKind kind, int i)
    {
        var s = obj.AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.FillColor = new Color(i % 7 / 7f, 0.5f, 0.5f, 0.8f);
        s.OutlineWidth = 0.05f;
        s.Pattern = i % 9;
        // Polygons come at i % 6 == 2, where i % 3 is 2 as well, so their third corner is at y =
        // 3.
        if (kind == ShapeKind.Polygon) s.Points.AddRange([new(0, 0), new(1, 0), new(0.5f, 1 + i % 3)]);
        if (i % 4 == 0) s.Holes.Add(new Vector3(0.2f, 0.1f, 0.05f * (1 + i % 3)));
        return s;
    }

    private static SpriteRenderer Sprite(SceneObject obj, int i)
    {
        var s = obj.AddComponent<SpriteRenderer>();
        s.Sprite = "Sprites/S" + i % 5;
        s.FlipX = i % 2 == 0;
        return s;
    }

    private static LineRenderer Line(SceneObject obj, bool local)
    {
        var l = obj.AddComponent<LineRenderer>();
        l.UseWorldSpace = !local;
        l.Loop = local;
        l.SetPositions([new(0, 0), new(1, 1), new(2, 0)]);
        return l;
    }
}
