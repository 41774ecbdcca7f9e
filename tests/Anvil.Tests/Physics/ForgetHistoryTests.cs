using System.Numerics;
using Anvil;

namespace Anvil.Tests.Physics;

public class ForgetHistoryTests
{
    /// <summary>Plates on hinges knocking into each other over a floor, as in the determinism scene.</summary>
    private static List<Rigidbody2D> Scene()
    {
        PhysicsKit.Box("floor", new(0, -8), new(30, 1), body: null);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 8; i++)
        {
            var plate = PhysicsKit.Box($"plate {i}", new(i * 1.2f - 5, i % 3), new(2, 0.6f));
            plate.Transform.Rotation = i * 17;
            var rb = plate.GetComponent<Rigidbody2D>()!;
            rb.GravityScale = 0.75f;
            bodies.Add(rb);
            if (i % 4 == 3) continue; // these fall onto the floor and come to rest there
            var screw = PhysicsKit.Body($"screw {i}", new(i * 1.2f - 5.6f, i % 3), RigidbodyType2D.Kinematic);
            screw.AddComponent<HingeJoint2D>().ConnectedBody = rb;
            bodies.Add(screw.GetComponent<Rigidbody2D>()!);
        }
        return bodies;
    }

    private static List<ulong> Hashes(HeadlessHost host, List<Rigidbody2D> bodies, int steps)
    {
        var hashes = new List<ulong>();
        for (int s = 0; s < steps; s++)
        {
            host.Steps(1);
            ulong hash = 14695981039346656037UL;
            foreach (var rb in bodies)
            {
                var m = host.Engine.Physics.CaptureMotion(rb);
                foreach (float v in (ReadOnlySpan<float>)[m.Position.X, m.Position.Y, m.Angle, m.Velocity.X, m.Velocity.Y, m.AngularVelocity])
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
            }
            hashes.Add(hash);
        }
        return hashes;
    }

    [Fact]
    public void Worlds_with_the_same_bodies_step_alike_after_forgetting_whatever_each_went_through()
    {
        // One world just runs; the other has a ball knock through it and go (contacts, impulses, broad-phase
        // proxies and rest timers of its own), then takes the first world's poses and motions.
        using var plain = PhysicsKit.Start();
        var plainBodies = Scene();
        plain.Steps(150);
        var position = plainBodies.ConvertAll(plain.Engine.Physics.CaptureMotion);
        plain.Engine.Physics.ForgetHistory();
        var expected = Hashes(plain, plainBodies, 100);

        foreach (bool forget in (ReadOnlySpan<bool>)[true, false])
        {
            using var other = PhysicsKit.Start();
            var otherBodies = Scene();
            var ball = PhysicsKit.Circle("ball", new(-2, 6), 0.5f, RigidbodyType2D.Dynamic);
            other.Steps(90);
            ball.Destroy();
            other.Steps(60);
            for (int i = 0; i < otherBodies.Count; i++) other.Engine.Physics.RestoreMotion(otherBodies[i], position[i]);
            if (forget) other.Engine.Physics.ForgetHistory();
            var actual = Hashes(other, otherBodies, 100);
            if (forget) Assert.Equal(expected, actual);
            else Assert.NotEqual(expected, actual);
        }
    }

    [Fact]
    public void Touching_pairs_get_no_second_enter_after_a_forget_and_still_their_exit()
    {
        using var host = PhysicsKit.Start();
        PhysicsKit.Box("floor", new(0, -2), new(20, 1), body: null);
        var box = PhysicsKit.Box("box", new(0, -1), Vector2.One);
        var log = box.AddComponent<ContactLog>();
        host.Steps(20);
        Assert.Equal(["enter floor"], log.Calls);

        host.Engine.Physics.ForgetHistory();
        host.Steps(20);
        Assert.Equal(["enter floor"], log.Calls);

        // Forgotten and lifted away in the same step: the pair ends all the same.
        host.Engine.Physics.ForgetHistory();
        box.Transform.Position = new Vector3(0, 5, 0);
        host.Steps(2);
        Assert.Equal(["enter floor", "exit floor"], log.Calls);
    }
}
