using SoundForge.Synthesis;

namespace SoundForge.Recipes;

/// <summary>Bombs and the saw.</summary>
public static class HazardSounds
{
    /// <summary>The blast: a deep thump under a roar of noise whose brightness falls away, with a little debris crackle.</summary>
    public static Clip Bomb()
    {
        var clip = new Clip(1.4);
        Voices.Tone(clip, 0, 0.9, Wave.Sine, t => Envelope.Glide(t, 95, 34, 0.5), t => Envelope.Percussive(t, 0.003, 0.22), 1.0);

        Voices.SweptNoise(clip, 0, 1.4, FilterKind.LowPass, 4200, 140, t => Envelope.Percussive(t, 0.004, 0.32), 1.1, seed: 51, q: 0.8);

        var debris = new Noise(52);
        var chance = new Noise(53);
        var highPass = new Biquad(FilterKind.HighPass, 1600);
        clip.Render(0.02, 0.6, t =>
        {
            var impulse = chance.NextUnit() < 0.02 * Math.Exp(-t / 0.2) ? debris.Next() : 0;
            return highPass.Process(impulse) * 0.9;
        });
        return clip;
    }

    /// <summary>A lit fuse: fluttering hiss with sputtering crackles; every part repeats each second, so it loops without a seam.</summary>
    public static Clip BombFuse()
    {
        const double loop = 1.0;
        var clip = new Clip(loop, wraps: true);
        var hiss = new Noise(61, loop);
        var flutter = new Noise(62, loop);
        var highPass = new Biquad(FilterKind.HighPass, 3200, 0.8);
        var wobble = new Biquad(FilterKind.LowPass, 18);
        clip.RenderSteady(t =>
        {
            var level = 0.55 + 6 * wobble.Process(flutter.Next());
            return highPass.Process(hiss.Next()) * Math.Clamp(level, 0.2, 1.0) * 0.45;
        });
        var chance = new Noise(63);
        for (var step = 0; step < 250; step++)
        {
            if (chance.NextUnit() < 0.05) Voices.Click(clip, step * 0.004, 2600, 0.0015, 0.9, seed: 700u + (uint)step);
        }
        return clip;
    }

    /// <summary>A spinning blade cutting: a bright motor buzz pulsing with its teeth, plus grinding noise.
    /// Motor, wobble and teeth turn a whole number of times a second and the grit repeats each second, so it loops without a seam.</summary>
    public static Clip Sawing()
    {
        const double loop = 1.0;
        var clip = new Clip(loop, wraps: true);
        var motor = new Oscillator(Wave.Saw);
        var body = new Biquad(FilterKind.BandPass, 1100, 0.7);
        var grit = new Noise(71, loop);
        var gritFilter = new Biquad(FilterKind.BandPass, 3200, 1.0);
        clip.RenderSteady(t =>
        {
            var teeth = 0.65 + 0.35 * Math.Sin(2 * Math.PI * 36 * t);
            var hz = 150 * (1 + 0.015 * Math.Sin(2 * Math.PI * 3 * t));
            return (body.Process(motor.Next(hz)) * 0.9 + gritFilter.Process(grit.Next()) * 0.35) * teeth;
        });
        return clip;
    }
}
