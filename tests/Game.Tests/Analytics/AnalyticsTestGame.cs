/*
 * Wraps a GameTestHost whose clock stands still, so that analytics records carry a known time, and
 * exposes the analytics file both parsed and raw.
 */
using Anvil;

namespace Game.Tests.Analytics;

/// <summary>A clean game with a fixed clock, and its analytics file read back as the reader sees it.</summary>
public sealed class AnalyticsTestGame : IDisposable
{
    public static readonly DateTime FixedNow = new(2025, 3, 14, 9, 26, 53, DateTimeKind.Utc);

    public AnalyticsTestGame(bool stubLevels = false)
    {
        Game = stubLevels ? GameTestHost.WithStubLevels() : new GameTestHost();
        // Replaced after the host is built, so FixedNow applies to events sent from here on.
        Game.Engine.App.Clock = static () => FixedNow;
    }

    public GameTestHost Game { get; }

    public Engine Engine => Game.Engine;

    public AnalyticsService Service => AnalyticsService.For(Engine);

    public string FilePath => Path.Combine(Game.Host.DataFolder, AnalyticsService.FileName);

    /// <summary>
    /// Reads the file again on each access; keep the list in a local when checking it repeatedly.
    /// </summary>
    public List<AnalyticsRecord> Records => AnalyticsFileReader.Read(FilePath);

    /// <summary>
    /// No file gives an empty array; a file ending in a newline gives a last element of "".
    /// </summary>
    public string[] RawLines => File.Exists(FilePath) ? File.ReadAllText(FilePath).Split('\n') : [];

    public List<string> Lines(LogLevel level) => Game.Lines(level);

    public void Dispose() => Game.Dispose();
}
