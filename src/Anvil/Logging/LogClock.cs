namespace Anvil;

/// <summary>
/// Turns a line's <see cref="Environment.TickCount64"/> reading into the local wall clock, against one
/// reading of both clocks taken when the lines are written, as "HH:mm:ss.fff" in ASCII.
/// </summary>
internal readonly struct LogClock(DateTime now, long nowTick)
{
    public const int StampLength = 12;

    public void Format(long tick, Span<byte> stamp)
    {
        long ms = now.TimeOfDay.Ticks / TimeSpan.TicksPerMillisecond - (nowTick - tick);
        const long Day = 24L * 3600 * 1000;
        ms = (ms % Day + Day) % Day;
        Two(stamp, 0, (int)(ms / 3_600_000));
        stamp[2] = (byte)':';
        Two(stamp, 3, (int)(ms / 60_000 % 60));
        stamp[5] = (byte)':';
        Two(stamp, 6, (int)(ms / 1000 % 60));
        stamp[8] = (byte)'.';
        int f = (int)(ms % 1000);
        stamp[9] = (byte)('0' + f / 100);
        Two(stamp, 10, f % 100);
    }

    private static void Two(Span<byte> s, int at, int v)
    {
        s[at] = (byte)('0' + v / 10);
        s[at + 1] = (byte)('0' + v % 10);
    }
}
