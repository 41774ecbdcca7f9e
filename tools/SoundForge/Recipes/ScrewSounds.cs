using SoundForge.Synthesis;

namespace SoundForge.Recipes;

/// <summary>Screws and plates: lifting, driving in, failing to pin, plates knocking and falling.</summary>
public static class ScrewSounds
{
    /// <summary>The tap the player hears on lifting a screw: a steel click with a small upward chirp.</summary>
    public static Clip Tap()
    {
        var clip = new Clip(0.16);
        Voices.Click(clip, 0, 3600, 0.003, 0.8, seed: 11);
        Voices.Strike(clip, 0, 1850, Voices.Metal, 0.5);
        Voices.Tone(clip, 0.004, 0.12, Wave.Sine, t => Envelope.Glide(t, 620, 1400, 0.08),
            t => Envelope.Percussive(t, 0.006, 0.035), 0.45);
        return clip;
    }

    /// <summary>Lifting: a few quick ratchet ticks climbing in pitch over a rising whirr.</summary>
    public static Clip UnPin()
    {
        var clip = new Clip(0.32);
        for (var i = 0; i < 4; i++)
        {
            var at = 0.01 + i * 0.038;
            Voices.Click(clip, at, 2200 + i * 350, 0.004, 0.7, seed: 21u + (uint)i);
            Voices.Strike(clip, at, 1500 + i * 300, Voices.Metal, 0.22, timeScale: 0.6);
        }
        var filter = new Biquad(FilterKind.LowPass, 300);
        var osc = new Oscillator(Wave.Saw);
        clip.Render(0, 0.3, t =>
        {
            filter.Tune(Envelope.Glide(t, 300, 1400, 0.25), 2);
            var tremolo = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 42 * t);
            return filter.Process(osc.Next(Envelope.Glide(t, 90, 220, 0.25))) * tremolo
                * Envelope.Adsr(t, 0.3, 0.05, 0.1, 0.7, 0.12) * 0.35;
        });
        return clip;
    }

    /// <summary>Driving in: ratchet ticks stepping down in pitch, then the screw seats with a firm clunk.</summary>
    public static Clip Pin()
    {
        var clip = new Clip(0.46);
        for (var i = 0; i < 6; i++)
        {
            var at = 0.005 + i * 0.04;
            Voices.Click(clip, at, 2800 - i * 260, 0.0035, 1.4, seed: 31u + (uint)i);
            Voices.Strike(clip, at, 1900 - i * 150, Voices.Metal, 0.4, timeScale: 0.5);
        }
        Voices.Strike(clip, 0.255, 210, Voices.Wood, 0.75, timeScale: 1.2, bend: 0.2);
        Voices.Strike(clip, 0.255, 1250, Voices.Metal, 0.3);
        Voices.Click(clip, 0.255, 900, 0.006, 0.6, seed: 39);
        return clip;
    }

    /// <summary>A plate knocking against something: a hollow wooden thunk, in variants so repeats do not drone.</summary>
    public static Clip Hit(double hz, uint seed, double brightness)
    {
        var clip = new Clip(0.32);
        Voices.Strike(clip, 0, hz, Voices.Wood, 1.0, timeScale: 1.1, bend: 0.15);
        Voices.Strike(clip, 0, hz * 3.1, Voices.Wood, 0.25 * brightness, timeScale: 0.5);
        var noise = new Noise(seed);
        var filter = new Biquad(FilterKind.LowPass, 1800 + 1200 * brightness);
        clip.Render(0, 0.05, t => filter.Process(noise.Next()) * 0.5 * Envelope.Percussive(t, 0.0008, 0.006));
        return clip;
    }

    /// <summary>A screw that will not go in: a soft, dull double buzz.</summary>
    public static Clip PinFail()
    {
        var clip = new Clip(0.34);
        for (var i = 0; i < 2; i++)
        {
            var osc = new Oscillator(Wave.Square);
            var filter = new Biquad(FilterKind.LowPass, 520, 0.9);
            clip.Render(0.01 + i * 0.16, 0.13, t =>
                filter.Process(osc.Next(104 - 8 * i)) * Envelope.Adsr(t, 0.13, 0.008, 0.03, 0.75, 0.04) * 0.8);
        }
        return clip;
    }

    /// <summary>A plate falling away: a downward whoosh and a soft landing.</summary>
    public static Clip PlateDrop()
    {
        var clip = new Clip(0.8);
        Voices.SweptNoise(clip, 0, 0.5, FilterKind.BandPass, 1600, 280, t => Envelope.Swell(t, 0.5), 0.9, seed: 41, q: 1.2);
        Voices.Strike(clip, 0.47, 120, Voices.Wood, 0.8, timeScale: 1.5, bend: 0.1);
        return clip;
    }
}
