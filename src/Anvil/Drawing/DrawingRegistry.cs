namespace Anvil;

/// <summary>
/// The world drawables of one engine (renderers add themselves while enabled) and the step that
/// turns them, plus the UI, into a frame's <see cref="DrawList"/>.
/// </summary>
public sealed class DrawingRegistry
{
    private readonly List<IDrawable> drawables = new();

    /// <summary>World drawables in the order they were enabled.</summary>
    public IReadOnlyList<IDrawable> Drawables => drawables;

    /// <summary>Adds a drawable once; renderers call this when enabled.</summary>
    public void Add(IDrawable drawable)
    {
        if (!drawables.Contains(drawable)) drawables.Add(drawable);
    }

    public void Remove(IDrawable drawable) => drawables.Remove(drawable);

    internal void CollectWorld(DrawList list)
    {
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            // An object waiting for destruction is gone from the picture already.
            if (d is Component c && c.IsDestroyPending) continue;
            d.Collect(list);
        }
    }
}

/// <summary>Gathering what a frame paints.</summary>
public static class DrawingExtensions
{
    /// <summary>
    /// Fills <paramref name="list"/> with this frame's painting: every enabled world drawable, then
    /// the UI, sorted for painting. Hosts call it after <see cref="Engine.Update"/>.
    /// </summary>
    public static void CollectDrawing(this Engine engine, DrawList list)
    {
        list.Clear();
        engine.Drawing.CollectWorld(list);
        engine.Ui.Collect(list);
        list.Sort();
    }
}
