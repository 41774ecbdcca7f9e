using Anvil;
using BenchmarkDotNet.Attributes;
using Zarvek;

namespace Game.Bench;

/// <summary>
/// A frame of the puzzle scene with the keyboard's focus ring showing and a screw's bolt in flight
/// (a new flight started every frame, so one is always running): the goal is no allocation.
/// </summary>
[MemoryDiagnoser]
public class BoardMotionBenchmarks
{
    private HeadlessHost host = null!;
    private ScrewFlight flight = null!;
    private Screw screw = null!;
    private System.Numerics.Vector3 from;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetForTests();
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, 9);
        host.LoadScene(nameof(Scenes.GamePlay));
        host.Step(120);
        var info = host.Engine.FindObjectOfType<LevelInfo>()!;
        // The tutorial card is only on the first level; the ring shows from the first key.
        host.PressKey(Key.Tab);
        host.Step(3);
        var focus = host.Engine.FindObjectOfType<BoardFocus>()!;
        if (!focus.Showing) throw new InvalidOperationException("The focus ring does not show.");
        flight = host.Engine.FindObjectOfType<ScrewFlight>()!;
        screw = info.board!.screws[0];
        from = screw.Transform.Position + new System.Numerics.Vector3(2f, 1f, 0f);
    }

    [Benchmark]
    public void FrameWithRingAndFlight()
    {
        flight.Fly(screw, from);
        host.Step();
    }
}
