namespace Anvil;

/// <summary>
/// The world drawables of one engine (renderers add themselves while enabled) and the step that
/// turns them, plus the UI, into a frame's <see cref="DrawList"/>.
/// </summary>
public sealed class DrawingRegistry
{
    // Drawables in the order they were enabled; a removed one leaves a gap until the next compaction.
    // The references sit wrapped in structs, so storing one is not type-checked as a store into an
    // array of an interface type is (a level's thousands of renderers come and go at once).
    private struct Entry
    {
        public IDrawable? Drawable;
    }

    private Entry[] entries = new Entry[64];
    private int used;
    // Renderers keep their own place; other drawables are found here.
    private readonly Dictionary<IDrawable, int> slots = new(ReferenceEqualityComparer.Instance);
    private int count, gaps;

    /// <summary>Number of world drawables.</summary>
    public int Count => count;

    /// <summary>Adds a drawable once; renderers call this when enabled.</summary>
    public void Add(IDrawable drawable)
    {
        if (drawable is Renderer r)
        {
            if (r.DrawSlot >= 0) return;
            r.DrawSlot = used;
        }
        else if (!slots.TryAdd(drawable, used)) return;
        if (used == entries.Length) Array.Resize(ref entries, used * 2);
        entries[used++].Drawable = drawable;
        count++;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Remove(IDrawable drawable)
    {
        int slot;
        if (drawable is Renderer r)
        {
            slot = r.DrawSlot;
            if (slot < 0) return;
            r.DrawSlot = -1;
        }
        else if (!slots.Remove(drawable, out slot)) return;
        entries[slot].Drawable = null;
        count--;
        // Gaps are closed once they are half the list, so a teardown of thousands stays linear.
        if (++gaps > 32 && gaps * 2 > used) Compact();
    }

    /// <summary>True while <paramref name="drawable"/> is registered.</summary>
    public bool Contains(IDrawable drawable) => drawable is Renderer r ? r.DrawSlot >= 0 : slots.ContainsKey(drawable);

    internal void CollectWorld(DrawList list, bool anyPending)
    {
        var span = entries.AsSpan(0, used);
        for (int i = 0; i < span.Length; i++)
        {
            var d = span[i].Drawable;
            if (d is null) continue;
            // An object waiting for destruction is gone from the picture already.
            if (d is Component c && (c.DestroyQueued || (anyPending && c.SceneObject.IsDestroyPendingInHierarchy))) continue;
            d.Collect(list);
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < used; i++)
        {
            var d = entries[i].Drawable;
            if (d is null) continue;
            entries[kept].Drawable = d;
            if (d is Renderer r) r.DrawSlot = kept;
            else slots[d] = kept;
            kept++;
        }
        Array.Clear(entries, kept, used - kept);
        used = kept;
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
