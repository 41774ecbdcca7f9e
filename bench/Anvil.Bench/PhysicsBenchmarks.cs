using System.Numerics;
using Anvil;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil.Bench;

/// <summary>
/// The physics adapter's overhead: one engine frame of exactly one fixed step (0.02 s) with 40 plates
/// swinging on hinges, against a bare Aether step of the same 40 bodies and joints. Sleeping is off on
/// both sides so every step does the full work; the game's plate settings (gravity scale 0.75, angular
/// drag 0.125) are used, as the equivalent world gravity on the bare side.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Plates = 40;
    private const float Step = 0.02f;
    private const float GravityScale = 0.75f;
    private const float AngularDrag = 0.125f;

    private HeadlessHost host = null!;
    private World bare = null!;

    /// <summary>How many parents each plate sits under (a level nests plates under the level, the board and a depth layer;
    /// the first parent is scaled and moved as a board is).</summary>
    [Params(0, 3)]
    public int Depth { get; set; }

    /// <summary>Plate i: its centre and the world point it hangs from (its left end, so it starts level and swings).</summary>
    private static (Vector2 Center, Vector2 Pin) Layout(int i)
    {
        var center = new Vector2(i % 8 * 2.5f, i / 8 * 2.5f);
        return (center, center - new Vector2(0.9f, 0));
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Register("Hinges", _ =>
        {
            new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Transform? parent = null;
            for (int d = 0; d < Depth; d++)
            {
                var holder = new SceneObject($"holder {d}", parent);
                if (d == 0)
                {
                    holder.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
                    holder.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
                }
                parent = holder.Transform;
            }
            for (int i = 0; i < Plates; i++)
            {
                var (center, pin) = Layout(i);
                var plate = new SceneObject($"plate {i}", parent);
                plate.Transform.Position = new Vector3(center, 0);
                var rb = plate.AddComponent<Rigidbody2D>();
                rb.GravityScale = GravityScale;
                rb.AngularDrag = AngularDrag;
                rb.SleepingAllowed = false;
                // Sized so that under the scaled parent the world shape is the bare side's.
                float scale = Depth > 0 ? 0.8f : 1f;
                plate.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.5f) / scale;
                plate.AddComponent<HingeJoint2D>().Anchor = (pin - center) / scale;
            }
        });
        host.LoadScene("Hinges");
        for (int i = 0; i < 100; i++) EngineFrame();

        bare = new World(new AVector2(0, -9.81f * GravityScale));
        var ground = bare.CreateBody(AVector2.Zero, 0, BodyType.Static);
        for (int i = 0; i < Plates; i++)
        {
            var (center, pin) = Layout(i);
            var body = bare.CreateBody(new AVector2(center.X, center.Y), 0, BodyType.Dynamic);
            body.AngularDamping = AngularDrag;
            body.SleepingAllowed = false;
            body.CreateRectangle(2, 0.5f, 1, AVector2.Zero);
            body.Mass = 1;
            var anchor = new AVector2(pin.X, pin.Y);
            bare.Add(new RevoluteJoint(ground, body, ground.GetLocalPoint(anchor), body.GetLocalPoint(anchor), false));
        }
        for (int i = 0; i < 100; i++) bare.Step(Step);
    }

    /// <summary>Engine.Update + EndFrame of 0.02 s: one fixed step with sync, Aether step, write-back and contacts.</summary>
    [Benchmark]
    public void EngineFrame()
    {
        host.Engine.Update(Step);
        host.Engine.EndFrame();
    }

    /// <summary>Aether alone stepping the same bodies and joints.</summary>
    [Benchmark(Baseline = true)]
    public void BareAetherStep() => bare.Step(Step);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
