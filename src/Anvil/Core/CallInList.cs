namespace Anvil;

/// <summary>
/// The components that take one call-in, kept in creation order (<see cref="Component.Serial"/>). The
/// references sit wrapped in an array of structs, so the joins and leaves of components waking and
/// going idle store none into an array of a base type, each store of which would be type-checked.
/// </summary>
internal sealed class CallInList
{
    private struct Slot
    {
        public Component Component;
    }

    private Slot[] slots = new Slot[8];

    public int Count { get; private set; }

    public Component this[int index] => slots[index].Component;

    /// <summary>The first place whose component was created after <paramref name="c"/>, or <paramref name="c"/>'s own place.</summary>
    public int PlaceOf(Component c)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (slots[mid].Component.Serial < c.Serial) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // Below this many places a loop moves them faster than a call to Array.Copy.
    private const int ShortMove = 16;

    public void Insert(int index, Component c)
    {
        if (Count == slots.Length) Array.Resize(ref slots, Count * 2);
        if (Count - index < ShortMove)
            for (int i = Count; i > index; i--) slots[i] = slots[i - 1];
        else Array.Copy(slots, index, slots, index + 1, Count - index);
        slots[index].Component = c;
        Count++;
    }

    public void RemoveAt(int index)
    {
        Count--;
        if (Count - index < ShortMove)
            for (int i = index; i < Count; i++) slots[i] = slots[i + 1];
        else Array.Copy(slots, index + 1, slots, index, Count - index);
        slots[Count] = default;
    }
}
