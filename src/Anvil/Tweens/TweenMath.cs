namespace Anvil;

/// <summary>The arithmetic a value tween needs, as static members so generic tweens never box.</summary>
internal interface ITweenMath<T> where T : struct
{
    static abstract T Add(T a, T b);

    static abstract T Subtract(T a, T b);

    static abstract T Scale(T value, float k);

    /// <summary>The distance a change covers, for speed-based durations.</summary>
    static abstract float Length(T change);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;

    public static float Subtract(float a, float b) => a - b;

    public static float Scale(float value, float k) => value * k;

    public static float Length(float change) => MathF.Abs(change);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public static Vector3 Scale(Vector3 value, float k) => value * k;

    public static float Length(Vector3 change) => change.Length();
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color Scale(Color value, float k) => new(value.R * k, value.G * k, value.B * k, value.A * k);

    /// <summary>Colours are tweened over a duration; as a distance, the largest component change.</summary>
    public static float Length(Color change) =>
        MathF.Max(MathF.Max(MathF.Abs(change.R), MathF.Abs(change.G)), MathF.Max(MathF.Abs(change.B), MathF.Abs(change.A)));
}
