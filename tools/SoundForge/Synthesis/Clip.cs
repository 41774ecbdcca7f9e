namespace SoundForge.Synthesis;

/// <summary>A mono buffer of samples in [-1, 1] that voices are mixed into.</summary>
public sealed class Clip
{
    public const int SampleRate = 22050;

    public Clip(double seconds, bool wraps = false)
    {
        Samples = new double[(int)Math.Round(seconds * SampleRate)];
        Wraps = wraps;
    }

    public double[] Samples { get; }

    /// <summary>True for a loop built note by note: sound that runs past the end continues at the start,
    /// exactly as it would when the clip repeats.</summary>
    public bool Wraps { get; }

    public int Length => Samples.Length;

    public double Seconds => Samples.Length / (double)SampleRate;

    public static int ToIndex(double seconds) => (int)Math.Round(seconds * SampleRate);

    public void Add(int index, double value)
    {
        if (Wraps)
        {
            index %= Samples.Length;
            if (index < 0) index += Samples.Length;
            Samples[index] += value;
        }
        else if ((uint)index < (uint)Samples.Length)
        {
            Samples[index] += value;
        }
    }

    /// <summary>Mixes <paramref name="sample"/>(t), t in seconds from <paramref name="start"/>, over <paramref name="duration"/>.
    /// Samples are asked for in time order, so the function may keep oscillator and filter state.</summary>
    public void Render(double start, double duration, Func<double, double> sample)
    {
        var first = ToIndex(start);
        var count = ToIndex(duration);
        for (var i = 0; i < count; i++)
        {
            Add(first + i, sample(i / (double)SampleRate));
        }
    }

    /// <summary>Fills the whole clip with a sound that repeats with the clip's length (periodic noise, oscillators
    /// with a whole number of cycles): one period is run and thrown away first, so filters have settled
    /// and the last sample runs on into the first.</summary>
    public void RenderSteady(Func<double, double> sample)
    {
        for (var i = 0; i < Samples.Length; i++) sample(i / (double)SampleRate);
        for (var i = 0; i < Samples.Length; i++) Samples[i] += sample((Samples.Length + i) / (double)SampleRate);
    }
}
