using Anvil;
using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// One frame of the main menu in steady state (its banner up, the title breathing), with the drawing
/// a window would collect: it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ShellBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetForTests();
        host = new HeadlessHost();
        host.Engine.Log.RemoveSink(host.LogSink); // the benchmark would otherwise keep every line
        host.Engine.App.SystemMemoryMB = 4096;
        GameScenes.RegisterAll(host.Engine);
        GameInitialization.InitializeGame();
        host.LoadScene(nameof(Scenes.MainMenu));
        host.StepSeconds(3f); // the ad manager's start-up and the banner's load
        MenuFrame();
    }

    [Benchmark]
    public int MenuFrame()
    {
        host.Step();
        return host.CollectDrawing().Commands.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }
}
