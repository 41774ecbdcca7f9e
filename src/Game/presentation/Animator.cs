using Anvil;

/// <summary>
/// A UI object's own idle animation: a slow, slight breathing of its scale. A pulse of
/// <see cref="ButtonAnimation"/> disables it while it drives the scale itself.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>How far the scale swings either side of 1.</summary>
    public float Amplitude = 0.02f;

    /// <summary>Seconds of scaled time per breath.</summary>
    public float Period = 2.4f;

    private float phase;

    protected override void Update()
    {
        phase = (phase + Time.DeltaTime / Period) % 1f;
        float s = 1f + Amplitude * MathF.Sin(phase * MathF.Tau);
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
