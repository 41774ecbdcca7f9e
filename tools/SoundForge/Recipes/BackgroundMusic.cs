using SoundForge.Synthesis;

namespace SoundForge.Recipes;

/// <summary>The level's background loop: four bars of I-vi-IV-V in C at 100 beats a minute, 9.6 s.
/// Rendered into a wrapping clip, so every note's tail continues at the start and the loop has no seam.</summary>
public static class BackgroundMusic
{
    private const double Beat = 0.6;
    private const double Bar = 4 * Beat;

    private static readonly string[][] Chords =
    [
        ["C4", "E4", "G4"],
        ["A3", "C4", "E4"],
        ["F3", "A3", "C4"],
        ["G3", "B3", "D4"],
    ];

    private static readonly string[] Roots = ["C2", "A1", "F2", "G1"];

    /// <summary>A sparse tune on top: (bar, beat, length in beats, note).</summary>
    private static readonly (int Bar, double Beat, double Beats, string Note)[] Tune =
    [
        (0, 0, 1, "G5"), (0, 1, 2, "E5"), (0, 3, 1, "D5"),
        (1, 0, 2, "C5"), (1, 2, 2, "E5"),
        (2, 0, 1, "F5"), (2, 1, 1, "A5"), (2, 2, 2, "G5"),
        (3, 0, 2, "D5"), (3, 2, 1, "B4"), (3, 3, 1, "D5"),
    ];

    /// <summary>Chord tones (3 is the root an octave up) for the eight eighth notes of a bar.</summary>
    private static readonly int[] ArpeggioPattern = [0, 1, 2, 1, 3, 2, 1, 2];

    public static Clip Music()
    {
        var clip = new Clip(Chords.Length * Bar, wraps: true);
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var start = bar * Bar;
            Pad(clip, start, Chords[bar]);
            Bass(clip, start, Pitch.Of(Roots[bar]));
            Arpeggio(clip, start, Chords[bar]);
        }
        foreach (var (bar, beat, beats, note) in Tune)
        {
            Melody(clip, bar * Bar + beat * Beat, beats * Beat, Pitch.Of(note));
        }
        Shaker(clip);
        return clip;
    }

    /// <summary>Soft sustained chord: two slightly detuned saws per note under a low-pass, slow in and out.</summary>
    private static void Pad(Clip clip, double start, string[] chord)
    {
        const double release = 0.7;
        foreach (var note in chord)
        {
            var hz = Pitch.Of(note);
            var a = new Oscillator(Wave.Saw);
            var b = new Oscillator(Wave.Saw, 0.37);
            var filter = new Biquad(FilterKind.LowPass, 900, 0.6);
            clip.Render(start, Bar + release, t =>
                filter.Process(a.Next(hz * 1.003) + b.Next(hz * 0.997)) * Envelope.Adsr(t, Bar + release, 0.35, 0.4, 0.8, release) * 0.09);
        }
    }

    /// <summary>Round bass on beats one and three.</summary>
    private static void Bass(Clip clip, double start, double hz)
    {
        for (var half = 0; half < 2; half++)
        {
            var sine = new Oscillator(Wave.Sine);
            var body = new Oscillator(Wave.Triangle);
            clip.Render(start + half * 2 * Beat, 2 * Beat, t =>
                (sine.Next(hz * 2) * 0.7 + body.Next(hz) * 0.5) * Envelope.Adsr(t, 2 * Beat, 0.01, 0.4, 0.55, 0.15) * 0.35);
        }
    }

    /// <summary>Gentle plucked eighth notes over the chord, an octave up.</summary>
    private static void Arpeggio(Clip clip, double start, string[] chord)
    {
        for (var step = 0; step < ArpeggioPattern.Length; step++)
        {
            var tone = ArpeggioPattern[step];
            var hz = Pitch.Of(chord[tone % 3]) * (tone == 3 ? 4 : 2);
            Voices.Pluck(clip, start + step * Beat / 2, hz, 0.16, step % 2 == 0 ? 0.11 : 0.08, Wave.Sine);
        }
    }

    /// <summary>A mellow bell-like lead: sine with a soft fifth-partial shimmer and slow vibrato.</summary>
    private static void Melody(Clip clip, double start, double length, double hz)
    {
        var main = new Oscillator(Wave.Sine);
        var overtone = new Oscillator(Wave.Sine);
        clip.Render(start, length + 0.4, t =>
        {
            var vibrato = 1 + 0.003 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t / 0.3);
            var tone = main.Next(hz * vibrato) + 0.18 * overtone.Next(hz * 3 * vibrato) * Math.Exp(-t / 0.15);
            return tone * Envelope.Adsr(t, length + 0.4, 0.02, 0.3, 0.6, 0.45) * 0.17;
        });
    }

    /// <summary>A whisper of high noise on the off-beats to keep the loop moving.</summary>
    private static void Shaker(Clip clip)
    {
        var noise = new Noise(121);
        var filter = new Biquad(FilterKind.HighPass, 6000, 0.7);
        var eighths = (int)Math.Round(clip.Seconds / (Beat / 2));
        for (var i = 1; i < eighths; i += 2)
        {
            clip.Render(i * Beat / 2, 0.08, t => filter.Process(noise.Next()) * Envelope.Percussive(t, 0.004, 0.02) * 0.05);
        }
    }
}
