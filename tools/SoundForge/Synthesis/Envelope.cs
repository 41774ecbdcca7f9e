namespace SoundForge.Synthesis;

/// <summary>Amplitude shapes over local time t in seconds.</summary>
public static class Envelope
{
    /// <summary>A linear rise over <paramref name="attack"/>, then exponential decay: plucks, hits, dings.</summary>
    public static double Percussive(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        return t < attack ? t / attack : Math.Exp(-(t - attack) / tau);
    }

    /// <summary>A smooth rise and fall over <paramref name="length"/>: whooshes and swells.</summary>
    public static double Swell(double t, double length) => t < 0 || t > length ? 0 : Math.Sin(Math.PI * t / length);

    /// <summary>Attack, decay to a sustain level, and a release that ends at <paramref name="length"/>.</summary>
    public static double Adsr(double t, double length, double attack, double decay, double sustain, double release)
    {
        if (t < 0 || t >= length) return 0;
        double level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1 - (1 - sustain) * (t - attack) / decay;
        else level = sustain;
        var untilEnd = length - t;
        return untilEnd < release ? level * untilEnd / release : level;
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>, then held.</summary>
    public static double Glide(double t, double from, double to, double duration)
    {
        var k = Math.Clamp(t / duration, 0, 1);
        return from * Math.Pow(to / from, k);
    }
}
