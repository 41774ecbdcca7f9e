using System.Numerics;
using Anvil;
using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// The power-ups' repeated paths in the real puzzle scene, after their first use: a power-up panel
/// opened and closed (state, time scale, row and panel shown and hidden, music restarted), and a bomb
/// exploding with its blast effect from the pool, played and given back a second later.
/// </summary>
[MemoryDiagnoser]
public class PowerUpBenchmarks
{
    private HeadlessHost host = null!;
    private PowerUpsManager powerUps = null!;
    private SceneObject panel = null!;
    private SceneObject bombObject = null!;
    private Bomb bomb = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetForTests();
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.LoadScene(nameof(Scenes.GamePlay));
        host.Step(60);
        host.Engine.Find("TutorialPanel")?.SetActive(false);

        powerUps = PowerUpsManager.Instance;
        panel = host.Engine.Find("BombButton")!.GetComponent<PowerUpPanelButton>()!.panel!;

        // A bomb away from the board, so nothing but its own explosion happens.
        bombObject = new SceneObject(host.Engine, "BenchBomb");
        bombObject.Transform.Position = new Vector3(30f, 0f, 0f);
        bomb = bombObject.AddComponent<Bomb>();

        OpenAndClosePanel();
        BombBlastWithPooledEffect();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    [Benchmark]
    public void OpenAndClosePanel()
    {
        powerUps.OnActivatingPanel(panel);
        host.Step();
        powerUps.OnDeactivatingPanel();
        host.Step();
    }

    /// <summary>The explosion, then the frames until its effect is back in the pool.</summary>
    [Benchmark]
    public void BombBlastWithPooledEffect()
    {
        bombObject.SetActive(true);
        bomb.Explode();
        host.StepSeconds(Bomb.BlastEffectSeconds + 0.05f);
    }
}
