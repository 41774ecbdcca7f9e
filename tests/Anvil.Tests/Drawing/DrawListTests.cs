/*
 * Checks the two sources of painting order: the sort inside DrawList and the enable order kept by
 * the drawing registry. The first test sorts hand-made commands directly. The second adds and
 * removes 200 drawables, then reads the order back from a collected frame, where each command's
 * Asset carries the drawable's index.
 */
using Anvil;

namespace Anvil.Tests.Drawing;

public class DrawListTests
{
    private sealed class Marker(int id) : IDrawable
    {
        public void Collect(DrawList list) => list.Add(new DrawCommand { Asset = id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    [Fact]
    public void WorldCommandsSortByLayerOrderAndSubmissionAndScreenCommandsFollowInTheirOrder()
    {
        var list = new DrawList();
        (DrawSpace Space, int Layer, int Order, string Name)[] submitted =
        [
            (DrawSpace.Screen, 9, 9, "ui 1"),
            (DrawSpace.World, 1, 0, "b"),
            (DrawSpace.World, -3, 5, "a"),
            (DrawSpace.World, 1, 0, "c"),
            (DrawSpace.Screen, -9, -9, "ui 2"),
            (DrawSpace.World, 1, -70000, "before b"), // beyond the key range: sorts as the lowest order
            (DrawSpace.World, 70000, 0, "last world"),
        ];
        foreach (var s in submitted)
            list.Add(new DrawCommand { Space = s.Space, SortingLayer = s.Layer, SortingOrder = s.Order, Asset = s.Name });

        list.Sort();

        // The -70000 clamps to -32768 and so precedes b within layer 1, while b and c tie and stay
        // as submitted. The screen commands ignore their keys: "ui 1" with 9 comes before "ui 2"
        // with -9.
        Assert.Equal(["a", "before b", "b", "c", "last world", "ui 1", "ui 2"], list.Commands.ConvertAll(c => c.Asset));
        // Sequence is the index at which Add received the command, and it travels with the command
        // through the sort.
        Assert.Equal([2, 5, 1, 3, 6, 0, 4], list.Commands.ConvertAll(c => c.Sequence));
    }

    [Theory]
    [InlineData(false)] // drawables the registry finds by a table
    [InlineData(true)]  // renderers, which keep their own place
    public void TheRegistryKeepsEnableOrderThroughRemovalsAndAddsOnce(bool renderers)
    {
        using var host = new HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Register("Test", _ => { });
        host.LoadScene("Test");
        var registry = host.Engine.Drawing;
        var markers = new IDrawable[200];
        for (int i = 0; i < markers.Length; i++)
        {
            string id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!renderers) registry.Add(markers[i] = new Marker(i));
            else
            {
                // No Add call here: a renderer enters the registry when its component is added.
                var sprite = new SceneObject(id).AddComponent<SpriteRenderer>();
                sprite.Sprite = id;
                markers[i] = sprite;
            }
        }
        // Adding a drawable that is already registered must neither duplicate it nor move it from
        // first place.
        registry.Add(markers[0]);
        // Enough removals to close the gaps at least once.
        for (int i = 0; i < markers.Length; i++)
            if (i % 3 != 0) registry.Remove(markers[i]);
        // Already removed by the loop, so this second removal must change nothing. The Add after
        // it puts the marker at the end, not back in its old place.
        registry.Remove(markers[1]);
        registry.Add(markers[1]);

        var expected = new List<string>();
        // The multiples of 3 from 0 to 198 are 67 entries; with "1" at the end, 68 are expected.
        for (int i = 0; i < markers.Length; i += 3) expected.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        expected.Add("1");
        Assert.Equal(expected, host.CollectDrawing().Commands.ConvertAll(c => c.Asset!));
        Assert.Equal(expected.Count, registry.Count);
        Assert.True(registry.Contains(markers[1]));
        Assert.False(registry.Contains(markers[2]));
    }
}
