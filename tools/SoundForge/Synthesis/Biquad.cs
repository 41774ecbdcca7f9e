/*
 * Filters a sound one sample at a time. Tune turns a frequency and q into coefficients; Process
 * applies them to the last two inputs and outputs, so an instance serves one stream, in time
 * order.
 */
namespace SoundForge.Synthesis;

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>A second-order filter (the usual cookbook forms); <see cref="Tune"/> may be called every sample for sweeps.</summary>
public sealed class Biquad
{
    private readonly FilterKind kind;
    private double b0, b1, b2, a1, a2;
    /// <summary>
    /// Tune leaves this history alone, so a sweep carries on without a restart.
    /// </summary>
    private double x1, x2, y1, y2;

    public Biquad(FilterKind kind, double hz, double q = 0.707)
    {
        this.kind = kind;
        Tune(hz, q);
    }

    public void Tune(double hz, double q = 0.707)
    {
        // The ceiling, 9922.5 Hz at 22050 samples per second, keeps w below pi, so alpha stays
        // positive for positive q.
        hz = Math.Clamp(hz, 10, Clip.SampleRate * 0.45);
        var w = 2 * Math.PI * hz / Clip.SampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                break;
            default:
                // Gain peaks at 1 at hz, whatever the q.
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // x2 must take x1 before x1 is overwritten.
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}
