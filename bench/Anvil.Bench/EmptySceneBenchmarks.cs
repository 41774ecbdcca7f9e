using Anvil;
using BenchmarkDotNet.Attributes;

namespace Anvil.Bench;

/// <summary>The engine's fixed cost: one frame of a scene with a camera and nothing else.</summary>
[MemoryDiagnoser]
public class EmptySceneBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Register("Empty", _ => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        host.LoadScene("Empty");
        host.Step(120);
    }

    [Benchmark]
    public void EmptyFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
