namespace Anvil;

/// <summary>
/// The elements of one root canvas that take taps, topmost first, each with its screen rectangle:
/// what the hit test's walk of the tree finds, kept until the UI changes, so a tap compares a few
/// rectangles instead of walking the tree.
/// </summary>
internal sealed class UiHitList
{
    private SceneObject[] objects = new SceneObject[16];
    private Rect[] rects = new Rect[16];
    private int count;
    private int version;
    private Vector2 screenSize;
    private bool built;

    /// <summary>True when the list was made at this change count of the UI, for a screen of this size.</summary>
    public bool IsCurrent(int uiVersion, Vector2 screen) => built && version == uiVersion && screenSize == screen;

    /// <summary>Empties the list for a new walk.</summary>
    public void Clear()
    {
        Array.Clear(objects, 0, count);
        count = 0;
        built = false;
    }

    /// <summary>The next element down in tap order.</summary>
    public void Add(SceneObject obj, Rect rect)
    {
        if (count == objects.Length)
        {
            Array.Resize(ref objects, count * 2);
            Array.Resize(ref rects, count * 2);
        }
        objects[count] = obj;
        rects[count] = rect;
        count++;
    }

    /// <summary>Every element of <paramref name="other"/>, in its order, below those already here.</summary>
    public void AddAll(UiHitList other)
    {
        for (int i = 0; i < other.count; i++) Add(other.objects[i], other.rects[i]);
    }

    /// <summary>The walk is done: the list stands for this change count and screen size.</summary>
    public void Built(int uiVersion, Vector2 screen)
    {
        version = uiVersion;
        screenSize = screen;
        built = true;
    }

    /// <summary>The topmost element whose rectangle holds the point, or null.</summary>
    public SceneObject? Find(Vector2 point)
    {
        for (int i = 0; i < count; i++)
            if (rects[i].Contains(point)) return objects[i];
        return null;
    }
}
