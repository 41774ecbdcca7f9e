using Anvil;
using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// What an analytics event costs: one line appended to analytics.jsonl (open, newline check, write,
/// close), measured over 10,000 events in a row onto a fresh file and reported per event.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private const int Burst = 10_000;

    private HeadlessHost host = null!;
    private string path = "";

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetForTests();
        host = new HeadlessHost(assetsFolder: Path.GetTempPath());
        path = AnalyticsService.For(host.Engine).FilePath;
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public void TenThousandEvents()
    {
        File.Delete(path);
        for (int i = 0; i < Burst; i++) FirebaseAnalytics.Event("Level_4_Mode_1", "Level_4_Mode_1", "started");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }
}
