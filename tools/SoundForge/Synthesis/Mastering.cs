namespace SoundForge.Synthesis;

/// <summary>Final clean-up of a rendered clip: peak level, and click-free edges.</summary>
public static class Mastering
{
    /// <summary>Peak level of every clip, -3 dBFS: loud enough, with headroom for the mixer.</summary>
    public const double PeakDecibels = -3;

    public static void Normalise(Clip clip, double peakDecibels = PeakDecibels)
    {
        var peak = 0.0;
        foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0) return;
        var gain = Math.Pow(10, peakDecibels / 20) / peak;
        var samples = clip.Samples;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Short linear ramps at both ends, so a clip never starts or stops on a step.</summary>
    public static void Fade(Clip clip, double inSeconds = 0.002, double outSeconds = 0.012)
    {
        var samples = clip.Samples;
        var fadeIn = Math.Min(Clip.ToIndex(inSeconds), samples.Length);
        for (var i = 0; i < fadeIn; i++) samples[i] *= i / (double)fadeIn;
        var fadeOut = Math.Min(Clip.ToIndex(outSeconds), samples.Length);
        for (var i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (double)fadeOut;
    }
}
