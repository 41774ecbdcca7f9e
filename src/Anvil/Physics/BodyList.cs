namespace Anvil;

/// <summary>
/// A list of rigid bodies for the step's own bookkeeping. The array's element type is sealed, so a store
/// into it needs no type check, which a List of a reference type makes on every add.
/// </summary>
internal sealed class BodyList
{
    private Rigidbody2D[] items = new Rigidbody2D[16];

    public int Count { get; private set; }

    public Rigidbody2D this[int index] => items[index];

    public void Add(Rigidbody2D rb)
    {
        if (Count == items.Length) Array.Resize(ref items, Count * 2);
        items[Count++] = rb;
    }

    /// <summary>Puts <paramref name="rb"/> at <paramref name="index"/>, a place already in the list.</summary>
    public void Set(int index, Rigidbody2D rb) => items[index] = rb;

    /// <summary>Keeps the first <paramref name="count"/> bodies and lets go of the rest.</summary>
    public void Truncate(int count)
    {
        Array.Clear(items, count, Count - count);
        Count = count;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }
}
