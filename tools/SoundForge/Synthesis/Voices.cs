namespace SoundForge.Synthesis;

/// <summary>One resonance of a struck object: frequency ratio to the fundamental, decay time and level.</summary>
public readonly record struct Mode(double Ratio, double Tau, double Gain);

/// <summary>The few instrument voices every recipe is built from.</summary>
public static class Voices
{
    /// <summary>Inharmonic partials of a small bell: chimes, dings, sparkles.</summary>
    public static readonly Mode[] Bell =
    [
        new(1.0, 1.0, 1.0),
        new(2.0, 0.6, 0.45),
        new(2.76, 0.4, 0.35),
        new(4.07, 0.25, 0.2),
        new(5.4, 0.15, 0.12),
    ];

    /// <summary>A hollow block of wood: short, low, a little knock on top.</summary>
    public static readonly Mode[] Wood =
    [
        new(1.0, 0.08, 1.0),
        new(2.32, 0.045, 0.5),
        new(3.9, 0.03, 0.3),
        new(5.6, 0.018, 0.2),
    ];

    /// <summary>A small steel part: bright and quick.</summary>
    public static readonly Mode[] Metal =
    [
        new(1.0, 0.05, 1.0),
        new(2.41, 0.035, 0.6),
        new(3.93, 0.025, 0.4),
        new(5.83, 0.015, 0.25),
    ];

    /// <summary>Modal synthesis: decaying sines, each started at zero phase so the strike itself makes no click.
    /// <paramref name="bend"/> raises the pitch at the instant of the strike and lets it settle, as hard hits do.</summary>
    public static void Strike(Clip clip, double start, double hz, Mode[] modes, double gain, double timeScale = 1, double bend = 0)
    {
        foreach (var mode in modes)
        {
            var partialHz = hz * mode.Ratio;
            if (partialHz >= Clip.SampleRate * 0.45) continue;
            var tau = mode.Tau * timeScale;
            var osc = new Oscillator(Wave.Sine);
            clip.Render(start, tau * 7, t =>
                osc.Next(partialHz * (1 + bend * Math.Exp(-t / 0.012))) * mode.Gain * gain * Envelope.Percussive(t, 0.001, tau));
        }
    }

    /// <summary>A burst of band-passed noise: the tick of a ratchet, the grain of a click.</summary>
    public static void Click(Clip clip, double start, double hz, double tau, double gain, uint seed, double q = 1.5)
    {
        var noise = new Noise(seed);
        var filter = new Biquad(FilterKind.BandPass, hz, q);
        clip.Render(start, tau * 8, t => filter.Process(noise.Next()) * gain * Envelope.Percussive(t, 0.0005, tau));
    }

    /// <summary>Noise through a filter whose frequency glides from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// over the burst: roars that darken, whooshes that fall, breaths that rise.</summary>
    public static void SweptNoise(Clip clip, double start, double duration, FilterKind kind, double fromHz, double toHz,
        Func<double, double> envelope, double gain, uint seed, double q = 0.707)
    {
        var noise = new Noise(seed);
        var filter = new Biquad(kind, fromHz, q);
        clip.Render(start, duration, t =>
        {
            filter.Tune(Envelope.Glide(t, fromHz, toHz, duration), q);
            return filter.Process(noise.Next()) * envelope(t) * gain;
        });
    }

    /// <summary>A plucked tone: a main wave with a softer octave, shaped by a percussive envelope.</summary>
    public static void Pluck(Clip clip, double start, double hz, double tau, double gain, Wave wave = Wave.Triangle)
    {
        var main = new Oscillator(wave);
        var octave = new Oscillator(Wave.Sine);
        clip.Render(start, tau * 7, t =>
            (main.Next(hz) + 0.3 * octave.Next(hz * 2)) * gain * Envelope.Percussive(t, 0.004, tau));
    }

    /// <summary>A tone whose pitch follows <paramref name="hz"/>(t) under an envelope; sweeps, blips and pops.</summary>
    public static void Tone(Clip clip, double start, double duration, Wave wave, Func<double, double> hz, Func<double, double> envelope, double gain)
    {
        var osc = new Oscillator(wave);
        clip.Render(start, duration, t => osc.Next(hz(t)) * envelope(t) * gain);
    }
}
