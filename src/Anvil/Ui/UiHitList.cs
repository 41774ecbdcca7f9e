using System.Numerics;
using System.Runtime.Intrinsics;

namespace Anvil;

/// <summary>
/// The elements of one root canvas that take taps, topmost first, each with its screen rectangle:
/// what the hit test's walk of the tree finds, kept until the UI changes, so a tap compares a few
/// rectangles instead of walking the tree. The rectangles' edges sit in one array per edge, so a
/// tap tests eight of them at once where the processor can.
/// </summary>
internal sealed class UiHitList
{
    private SceneObject[] objects = new SceneObject[16];
    // Left, right, top and bottom edges as Rect.Contains reads them (right = X + Width, bottom = Y + Height).
    private float[] left = new float[16], right = new float[16], top = new float[16], bottom = new float[16];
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
    public void Add(SceneObject obj, Rect rect) => Add(obj, rect.X, rect.XMax, rect.Y, rect.YMax);

    private void Add(SceneObject obj, float x0, float x1, float y0, float y1)
    {
        if (count == objects.Length)
        {
            int size = count * 2;
            Array.Resize(ref objects, size);
            Array.Resize(ref left, size);
            Array.Resize(ref right, size);
            Array.Resize(ref top, size);
            Array.Resize(ref bottom, size);
        }
        objects[count] = obj;
        left[count] = x0;
        right[count] = x1;
        top[count] = y0;
        bottom[count] = y1;
        count++;
    }

    /// <summary>Every element of <paramref name="other"/>, in its order, below those already here.</summary>
    public void AddAll(UiHitList other)
    {
        for (int i = 0; i < other.count; i++) Add(other.objects[i], other.left[i], other.right[i], other.top[i], other.bottom[i]);
    }

    /// <summary>The walk is done: the list stands for this change count and screen size.</summary>
    public void Built(int uiVersion, Vector2 screen)
    {
        version = uiVersion;
        screenSize = screen;
        built = true;
    }

    /// <summary>The topmost element whose rectangle holds the point (edges included), or null.</summary>
    public SceneObject? Find(Vector2 point)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var px = Vector256.Create(point.X);
            var py = Vector256.Create(point.Y);
            for (; i + Vector256<float>.Count <= count; i += Vector256<float>.Count)
            {
                var inside = Vector256.GreaterThanOrEqual(px, Vector256.Create(left, i))
                    & Vector256.LessThanOrEqual(px, Vector256.Create(right, i))
                    & Vector256.GreaterThanOrEqual(py, Vector256.Create(top, i))
                    & Vector256.LessThanOrEqual(py, Vector256.Create(bottom, i));
                uint bits = inside.ExtractMostSignificantBits();
                if (bits != 0) return objects[i + BitOperations.TrailingZeroCount(bits)];
            }
        }
        for (; i < count; i++)
            if (point.X >= left[i] && point.X <= right[i] && point.Y >= top[i] && point.Y <= bottom[i]) return objects[i];
        return null;
    }
}
