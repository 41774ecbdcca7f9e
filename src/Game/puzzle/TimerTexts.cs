using System.Globalization;

namespace Zarvek;

/// <summary>
/// "mm:ss" texts of the level timer, made once per value and reused; a level warms its range when it
/// loads, so the tick itself allocates nothing.
/// </summary>
internal static class TimerTexts
{
    // Covers -99:59 .. 99:59; anything outside is formatted afresh.
    private const int Span = 100 * 60;
    private static readonly string?[] Cache = new string?[2 * Span];

    /// <summary>Makes the texts of every whole second from <paramref name="from"/> to <paramref name="to"/> now, at load time.</summary>
    public static void Warm(int from, int to)
    {
        // Only the cached range: a clock far past it (a huge stored progress) would otherwise build texts for ages.
        from = Math.Max(from, 1 - Span);
        to = Math.Min(to, Span - 1);
        for (int total = from; total <= to; total++) Format(total / 60, total % 60);
    }

    public static string Format(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        int slot = total + Span;
        if ((uint)slot >= (uint)Cache.Length) return Build(minutes, seconds);
        return Cache[slot] ??= Build(minutes, seconds);
    }

    private static string Build(int minutes, int seconds) =>
        minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
}
