using Anvil;
using BenchmarkDotNet.Attributes;
using Zarvek;

namespace Game.Bench;

/// <summary>
/// A frame of the puzzle scene on the largest shipped level while a hint pulses: the ring over a screw
/// and its hole, and the frame over an item's button then the ring over its target. The goal is no allocation.
/// </summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private HeadlessHost host = null!;
    private HintButton hint = null!;
    private LevelMove pin, item;

    [GlobalSetup]
    public void Setup()
    {
        string largest = LevelBenchmarks.LargestTemplate(AssetsLocator.Find());
        GameStatics.ResetForTests();
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        MoveAdvice.AdviseIn(host.Engine);
        LevelBenchmarks.ChooseLevel(host, largest);
        host.LoadScene(nameof(Scenes.GamePlay));
        ExplainerCard.CloseAll(host.Engine);
        host.Step(300);
        hint = host.Engine.FindObjectOfType<HintButton>()!;
        // The advisor's thread searches the start first; its allocations would count against every frame measured.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (hint.advice!.VerdictNow(out _) == PositionVerdict.Pending && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step();
            Thread.Sleep(5);
        }
        pin = host.Engine.FindObjectOfType<LevelInfo>()!.solution[0];
        item = LevelMove.UseItem(Item.ItemType.Bomb, 0);
        ItemManager.AddItem(Item.ItemType.Bomb, 1);
        if (!hint.Show(pin) || !hint.Show(item)) throw new InvalidOperationException("The hint does not show.");
        Console.WriteLine($"// {largest}: hint {pin}, then {item}");
    }

    [Benchmark]
    public void FrameWithPinPulse() => Frame(pin);

    [Benchmark]
    public void FrameWithItemPulse() => Frame(item);

    // A pulse ends after its rounds: start it again so one always runs.
    private void Frame(LevelMove move)
    {
        if (!hint.pulse!.Playing) hint.Show(move);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
