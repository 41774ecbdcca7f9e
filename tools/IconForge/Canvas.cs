using System.Numerics;

namespace IconForge;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Rgba Lerp(Rgba to, float t) => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t, A + (to.A - A) * t);
}

/// <summary>
/// An RGBA picture painted with anti-aliased shapes: each shape is a signed distance (negative inside),
/// and a pixel takes the shape's colour by how much of it lies within half a pixel of the edge.
/// </summary>
public sealed class Canvas
{
    private readonly Rgba[] pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints a shape given by its signed distance, filled with a colour that may vary over the picture.</summary>
    public void Paint(Func<Vector2, float> distance, Func<Vector2, Rgba> colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                var c = colour(p);
                Blend(ref pixels[y * Width + x], c with { A = c.A * coverage });
            }
    }

    public void Paint(Func<Vector2, float> distance, Rgba colour) => Paint(distance, _ => colour);

    /// <summary>The picture as 8-bit RGBA rows, top row first.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = Byte(c.R);
            bytes[i * 4 + 1] = Byte(c.G);
            bytes[i * 4 + 2] = Byte(c.B);
            bytes[i * 4 + 3] = Byte(c.A);
        }
        return bytes;
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // Source over destination, in straight alpha.
    private static void Blend(ref Rgba dst, Rgba src)
    {
        float a = src.A + dst.A * (1f - src.A);
        if (a <= 0f)
        {
            dst = default;
            return;
        }
        float k = dst.A * (1f - src.A);
        dst = new Rgba((src.R * src.A + dst.R * k) / a, (src.G * src.A + dst.G * k) / a, (src.B * src.A + dst.B * k) / a, a);
    }
}

/// <summary>Signed distances of the shapes the icons are made of.</summary>
public static class Shapes
{
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float width) => p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width / 2;

    public static Func<Vector2, float> RoundedBox(Vector2 centre, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float width) => p => SegmentDistance(p, a, b) - width / 2;

    /// <summary>A closed polygon (points in order, either winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            d = MathF.Min(d, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A five-pointed star, point up.</summary>
    public static Func<Vector2, float> Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(points);
    }

    /// <summary>A gear: a disc with <paramref name="teeth"/> square teeth and a hole.</summary>
    public static Func<Vector2, float> Gear(Vector2 centre, float radius, int teeth, float hole)
    {
        var body = Circle(centre, radius * 0.8f);
        return p =>
        {
            var d = p - centre;
            float angle = MathF.Atan2(d.Y, d.X);
            float sector = MathF.Tau / teeth;
            float snapped = MathF.Round(angle / sector) * sector;
            var local = Rotate(d, -snapped);
            float tooth = RoundedBox(new Vector2(radius * 0.85f, 0), new Vector2(radius * 0.18f, radius * 0.14f), radius * 0.04f)(local);
            float outer = MathF.Min(body(p), tooth);
            return MathF.Max(outer, -(d.Length() - hole));
        };
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) => p => MathF.Max(shape(p), -cut(p));

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
