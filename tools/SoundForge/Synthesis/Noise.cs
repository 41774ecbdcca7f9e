namespace SoundForge.Synthesis;

/// <summary>White noise from a seeded xorshift generator: the same seed gives the same clip on every run.</summary>
public sealed class Noise
{
    private readonly uint seed;
    private readonly int period;
    private uint state;
    private int drawn;

    /// <param name="seed">Any value; the same seed gives the same stream.</param>
    /// <param name="repeatSeconds">When positive, the stream starts over after this long, so loops built from it repeat exactly.</param>
    public Noise(uint seed, double repeatSeconds = 0)
    {
        this.seed = seed == 0 ? 0x9E3779B9u : seed;
        period = repeatSeconds > 0 ? Clip.ToIndex(repeatSeconds) : 0;
        state = this.seed;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next() => NextUnit() * 2 - 1;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        if (period > 0 && drawn++ == period)
        {
            drawn = 1;
            state = seed;
        }
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 4294967296.0;
    }
}
