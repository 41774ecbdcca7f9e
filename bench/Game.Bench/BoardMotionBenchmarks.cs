using Anvil;
using BenchmarkDotNet.Attributes;
using Zarvek;

namespace Game.Bench;

/// <summary>
/// A frame of the puzzle scene with the keyboard's focus ring showing and a screw's bolt in flight
/// (a new flight started every frame, so one is always running): the goal is no allocation. The second
/// has the ring on a HUD button (the UI's focus, checked and drawn every frame) and collects the drawing too.
/// </summary>
[MemoryDiagnoser]
public class BoardMotionBenchmarks
{
    private HeadlessHost host = null!;
    private ScrewFlight flight = null!;
    private Screw screw = null!;
    private System.Numerics.Vector3 from;

    private readonly DrawList drawing = new();

    [GlobalSetup(Target = nameof(FrameWithRingAndFlight))]
    public void Setup()
    {
        GameStatics.ResetForTests();
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, 9);
        host.LoadScene(nameof(Scenes.GamePlay));
        host.Step(120);
        var info = host.Engine.FindObjectOfType<LevelInfo>()!;
        // A card that greets the level has the keys until it is closed; the ring shows from the first key.
        ExplainerCard.CloseAll(host.Engine);
        host.Step(2);
        host.PressKey(Key.Tab);
        host.Step(3);
        var focus = host.Engine.FindObjectOfType<BoardFocus>()!;
        if (!focus.Showing) throw new InvalidOperationException("The focus ring does not show.");
        flight = host.Engine.FindObjectOfType<ScrewFlight>()!;
        screw = info.board!.screws[0];
        from = screw.Transform.Position + new System.Numerics.Vector3(2f, 1f, 0f);
    }

    [GlobalSetup(Target = nameof(FrameWithHudRingFlightAndDrawing))]
    public void SetupHudRing()
    {
        Setup();
        // Up past the board's top row goes on to the HUD's buttons.
        for (int i = 0; i < 12 && host.Engine.Ui.Focus.Focused is null; i++)
        {
            host.PressKey(Key.Up);
            host.Step(2);
        }
        if (host.Engine.Ui.Focus.Focused is null) throw new InvalidOperationException("The ring is on no HUD button.");
    }

    [Benchmark]
    public void FrameWithRingAndFlight()
    {
        flight.Fly(screw, from);
        host.Step();
    }

    [Benchmark]
    public int FrameWithHudRingFlightAndDrawing()
    {
        flight.Fly(screw, from);
        host.Step();
        host.Engine.CollectDrawing(drawing);
        return drawing.Commands.Count;
    }
}
