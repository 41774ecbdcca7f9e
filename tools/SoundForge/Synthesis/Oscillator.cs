namespace SoundForge.Synthesis;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>A phase-accumulating oscillator, so its frequency may glide from sample to sample.
/// Square and saw are band-limited with polyBLEP to keep the low sample rate free of aliasing whistles.</summary>
public sealed class Oscillator
{
    private readonly Wave wave;
    private double phase;

    public Oscillator(Wave wave, double phase = 0)
    {
        this.wave = wave;
        this.phase = phase;
    }

    public double Next(double hz)
    {
        var step = hz / Clip.SampleRate;
        if (step <= 0 || step >= 0.5) return 0;
        var value = wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * phase),
            Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
            Wave.Square => (phase < 0.5 ? 1 : -1) + PolyBlep(phase, step) - PolyBlep((phase + 0.5) % 1, step),
            _ => 2 * phase - 1 - PolyBlep(phase, step),
        };
        phase += step;
        if (phase >= 1) phase -= 1;
        return value;
    }

    private static double PolyBlep(double t, double step)
    {
        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1;
        }
        if (t > 1 - step)
        {
            t = (t - 1) / step;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
