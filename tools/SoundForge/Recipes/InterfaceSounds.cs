using SoundForge.Synthesis;

namespace SoundForge.Recipes;

/// <summary>Buttons, popups, progress and the clock: short and unobtrusive.</summary>
public static class InterfaceSounds
{
    /// <summary>A panel appearing: a soft upward bloop with a breath of air.</summary>
    public static Clip PopupShow()
    {
        var clip = new Clip(0.26);
        Voices.Tone(clip, 0, 0.24, Wave.Sine, t => Envelope.Glide(t, 340, 820, 0.12), t => Envelope.Percussive(t, 0.012, 0.06), 0.8);
        Voices.SweptNoise(clip, 0, 0.18, FilterKind.BandPass, 800, 3200, t => Envelope.Swell(t, 0.18), 0.25, seed: 91, q: 1.5);
        return clip;
    }

    /// <summary>A button press: a short round pop.</summary>
    public static Clip Button()
    {
        var clip = new Clip(0.1);
        Voices.Tone(clip, 0, 0.1, Wave.Sine, t => 380 + 850 * Math.Exp(-t / 0.012), t => Envelope.Percussive(t, 0.002, 0.028), 1.0);
        Voices.Click(clip, 0, 2500, 0.002, 0.3, seed: 101);
        return clip;
    }

    /// <summary>A progress step: a small rising blip.</summary>
    public static Clip Progress()
    {
        var clip = new Clip(0.22);
        Voices.Tone(clip, 0, 0.22, Wave.Triangle, t => Envelope.Glide(t, 660, 990, 0.06), t => Envelope.Percussive(t, 0.004, 0.06), 0.8);
        Voices.Tone(clip, 0, 0.22, Wave.Sine, t => Envelope.Glide(t, 1320, 1980, 0.06), t => Envelope.Percussive(t, 0.004, 0.04), 0.25);
        return clip;
    }

    /// <summary>The last seconds running out: a dry woodblock tick.</summary>
    public static Clip CountDownTick()
    {
        var clip = new Clip(0.12);
        Voices.Strike(clip, 0, 1150, [new(1.0, 0.022, 1.0), new(2.7, 0.01, 0.4)], 1.0);
        Voices.Click(clip, 0, 3000, 0.0015, 0.4, seed: 111);
        return clip;
    }
}
