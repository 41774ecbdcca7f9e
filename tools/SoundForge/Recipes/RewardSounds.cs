using SoundForge.Synthesis;

namespace SoundForge.Recipes;

/// <summary>Winning, losing, unlocking and being paid: the bright, musical sounds.</summary>
public static class RewardSounds
{
    /// <summary>Level complete: a quick major arpeggio that lands on a warm chord with sparkles above it.</summary>
    public static Clip OnWin()
    {
        var clip = new Clip(1.7);
        string[] arpeggio = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            Voices.Pluck(clip, i * 0.09, Pitch.Of(arpeggio[i]), 0.22, 0.45);
        }
        foreach (var note in (string[])["C5", "E5", "G5", "C6"])
        {
            var hz = Pitch.Of(note);
            Voices.Tone(clip, 0.38, 1.3, Wave.Triangle, t => hz * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t)),
                t => Envelope.Adsr(t, 1.3, 0.02, 0.3, 0.5, 0.7), 0.22);
        }
        Voices.Strike(clip, 0.42, Pitch.Of("E6"), Voices.Bell, 0.35, timeScale: 0.7);
        Voices.Strike(clip, 0.52, Pitch.Of("G6"), Voices.Bell, 0.3, timeScale: 0.7);
        Voices.Strike(clip, 0.62, Pitch.Of("C7"), Voices.Bell, 0.25, timeScale: 0.6);
        return clip;
    }

    /// <summary>Level failed: four gently descending tones, the last one wavering.</summary>
    public static Clip Lose()
    {
        var clip = new Clip(2.0);
        string[] notes = ["G4", "F#4", "F4", "E4"];
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Pitch.Of(notes[i]);
            var last = i == notes.Length - 1;
            var length = last ? 0.95 : 0.3;
            var filter = new Biquad(FilterKind.LowPass, 1400);
            var square = new Oscillator(Wave.Square);
            var triangle = new Oscillator(Wave.Triangle);
            clip.Render(i * 0.32, length, t =>
            {
                var vibrato = last ? 1 + 0.012 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t / 0.2) : 1;
                var tone = filter.Process(square.Next(hz * vibrato)) * 0.35 + triangle.Next(hz * vibrato) * 0.65;
                return tone * Envelope.Adsr(t, length, 0.015, 0.1, 0.75, last ? 0.5 : 0.08) * 0.6;
            });
        }
        return clip;
    }

    /// <summary>A key turning in a lock, then a bright two-note chime.</summary>
    public static Clip Unlock()
    {
        var clip = new Clip(1.1);
        Voices.Click(clip, 0, 3200, 0.003, 0.7, seed: 81);
        Voices.Strike(clip, 0, 2400, Voices.Metal, 0.3);
        Voices.Click(clip, 0.06, 2000, 0.004, 0.6, seed: 82);
        Voices.Strike(clip, 0.06, 1600, Voices.Metal, 0.3);
        Voices.Strike(clip, 0.13, Pitch.Of("E6"), Voices.Bell, 0.5, timeScale: 0.65);
        Voices.Strike(clip, 0.23, Pitch.Of("B6"), Voices.Bell, 0.45, timeScale: 0.65);
        return clip;
    }

    /// <summary>A reward: a fast rising run of bells opening into a shimmering chord.</summary>
    public static Clip GetReward()
    {
        var clip = new Clip(1.4);
        string[] run = ["G5", "A5", "B5", "D6", "E6", "G6"];
        for (var i = 0; i < run.Length; i++)
        {
            Voices.Strike(clip, i * 0.05, Pitch.Of(run[i]), Voices.Bell, 0.3, timeScale: 0.3);
        }
        foreach (var note in (string[])["G5", "B5", "D6", "G6"])
        {
            var hz = Pitch.Of(note);
            Voices.Tone(clip, 0.3, 1.05, Wave.Sine, _ => hz,
                t => Envelope.Adsr(t, 1.05, 0.03, 0.2, 0.6, 0.6) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 9 * t)), 0.2);
        }
        Voices.Strike(clip, 0.34, Pitch.Of("D7"), Voices.Bell, 0.2, timeScale: 0.5);
        Voices.Strike(clip, 0.5, Pitch.Of("B6"), Voices.Bell, 0.18, timeScale: 0.5);
        return clip;
    }

    /// <summary>An item received: a two-note upward "bling".</summary>
    public static Clip GetItem()
    {
        var clip = new Clip(0.55);
        Voices.Pluck(clip, 0, Pitch.Of("A5"), 0.08, 0.5, Wave.Square);
        Voices.Pluck(clip, 0.08, Pitch.Of("E6"), 0.18, 0.5, Wave.Square);
        Voices.Strike(clip, 0.08, Pitch.Of("E6"), Voices.Bell, 0.3, timeScale: 0.4);
        return clip;
    }

    /// <summary>A coin picked up: the classic short-then-long two-step ding.</summary>
    public static Clip Collect()
    {
        var clip = new Clip(0.45);
        Coin(clip, 0);
        return clip;
    }

    /// <summary>Coins added to the balance: a cascade of rising coin dings.</summary>
    public static Clip AddCoin()
    {
        var clip = new Clip(0.75);
        string[] notes = ["E6", "G6", "B6", "E7"];
        for (var i = 0; i < notes.Length; i++)
        {
            Voices.Strike(clip, i * 0.07, Pitch.Of(notes[i]), Voices.Bell, 0.35, timeScale: 0.35);
        }
        Coin(clip, 0.3);
        return clip;
    }

    /// <summary>One step of a counting coin balance: a tiny bright tick, meant to be played many times in a row.</summary>
    public static Clip UpdateCoin()
    {
        var clip = new Clip(0.08);
        Voices.Tone(clip, 0, 0.08, Wave.Sine, _ => 2100, t => Envelope.Percussive(t, 0.001, 0.014), 0.8);
        Voices.Tone(clip, 0, 0.08, Wave.Sine, _ => 3150, t => Envelope.Percussive(t, 0.001, 0.008), 0.3);
        return clip;
    }

    /// <summary>A power-up used: a buzzy rising sweep that bursts into a bright triad.</summary>
    public static Clip PowerUp()
    {
        var clip = new Clip(0.85);
        var filter = new Biquad(FilterKind.LowPass, 2000, 1.2);
        var osc = new Oscillator(Wave.Square);
        clip.Render(0, 0.4, t =>
        {
            var hz = Envelope.Glide(t, 280, 1150, 0.38) * (1 + 0.03 * Math.Sin(2 * Math.PI * 14 * t));
            return filter.Process(osc.Next(hz)) * Envelope.Adsr(t, 0.4, 0.02, 0.1, 0.8, 0.06) * 0.4;
        });
        Voices.Strike(clip, 0.38, Pitch.Of("C6"), Voices.Bell, 0.4, timeScale: 0.45);
        Voices.Strike(clip, 0.43, Pitch.Of("E6"), Voices.Bell, 0.35, timeScale: 0.45);
        Voices.Strike(clip, 0.48, Pitch.Of("G6"), Voices.Bell, 0.35, timeScale: 0.45);
        return clip;
    }

    private static void Coin(Clip clip, double start)
    {
        Voices.Pluck(clip, start, Pitch.Of("B5"), 0.03, 0.45, Wave.Square);
        Voices.Pluck(clip, start + 0.07, Pitch.Of("E6"), 0.16, 0.45, Wave.Square);
        Voices.Strike(clip, start + 0.07, Pitch.Of("E6"), Voices.Bell, 0.3, timeScale: 0.3);
    }
}
