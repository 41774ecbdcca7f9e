namespace Anvil;

/// <summary>
/// Frame time. Scaled time stops when <see cref="TimeScale"/> is 0 (physics, tweens, scaled routines and
/// scheduled calls stand still); unscaled (real) time always goes on.
/// </summary>
public sealed class EngineTime
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The longest frame the engine accepts: a stalled window never makes physics jump.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>Frames begun since start.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds of the current frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds of the current frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float TimeSinceStart => (float)ScaledSeconds;

    /// <summary>Real seconds since start.</summary>
    public float RealtimeSinceStartup => (float)RealSeconds;

    /// <summary>Scaled seconds since start, in double precision for timers.</summary>
    public double ScaledSeconds { get; private set; }

    /// <summary>Real seconds since start, in double precision for timers.</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Scaled seconds at the current fixed step.</summary>
    public float FixedTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames per second the host aims for; 60 by default.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while the engine runs the fixed steps of a frame.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Most fixed steps one frame runs: as many as fit in <see cref="MaxDeltaTime"/>. Beyond them (a high
    /// time scale on a slow frame) physics falls behind scaled time rather than stalling the frame.
    /// </summary>
    public int MaxFixedStepsPerFrame => FixedDeltaTime > 0 ? Math.Max(1, (int)MathF.Ceiling(MaxDeltaTime / FixedDeltaTime - 1e-4f)) : 1;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal float Accumulator;

    // frozen: the engine is suspended, so only real time advances.
    internal void BeginFrame(float realDelta, bool frozen = false)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        frameDelta = frozen ? 0f : UnscaledDeltaTime * timeScale;
        ScaledSeconds += frameDelta;
        RealSeconds += UnscaledDeltaTime;
        Accumulator += frameDelta;
    }
}
