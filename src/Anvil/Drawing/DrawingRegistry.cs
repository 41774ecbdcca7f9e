namespace Anvil;

/// <summary>
/// The world drawables of one engine (renderers add themselves while enabled) and the step that
/// turns them, plus the UI, into a frame's <see cref="DrawList"/>.
/// </summary>
public sealed class DrawingRegistry
{
    // Drawables in the order they were enabled; a removed one leaves a gap until the next compaction.
    private readonly List<IDrawable?> drawables = new();
    private readonly Dictionary<IDrawable, int> slots = new(ReferenceEqualityComparer.Instance);
    private int gaps;

    /// <summary>Number of world drawables.</summary>
    public int Count => slots.Count;

    /// <summary>Adds a drawable once; renderers call this when enabled.</summary>
    public void Add(IDrawable drawable)
    {
        if (!slots.TryAdd(drawable, drawables.Count)) return;
        drawables.Add(drawable);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Remove(IDrawable drawable)
    {
        if (!slots.Remove(drawable, out int slot)) return;
        drawables[slot] = null;
        // Gaps are closed once they are half the list, so a teardown of thousands stays linear.
        if (++gaps > 32 && gaps * 2 > drawables.Count) Compact();
    }

    /// <summary>True while <paramref name="drawable"/> is registered.</summary>
    public bool Contains(IDrawable drawable) => slots.ContainsKey(drawable);

    internal void CollectWorld(DrawList list, bool anyPending)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(drawables);
        for (int i = 0; i < span.Length; i++)
        {
            var d = span[i];
            if (d is null) continue;
            // An object waiting for destruction is gone from the picture already.
            if (d is Component c && (c.DestroyQueued || (anyPending && c.SceneObject.IsDestroyPendingInHierarchy))) continue;
            d.Collect(list);
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (d is null) continue;
            drawables[kept] = d;
            slots[d] = kept;
            kept++;
        }
        drawables.RemoveRange(kept, drawables.Count - kept);
        gaps = 0;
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
        list.BeginCollect();
        try
        {
            engine.Drawing.CollectWorld(list, engine.Lifecycle.HasPendingObjects);
            engine.Ui.Collect(list);
        }
        finally { list.EndCollect(); }
    }
}
