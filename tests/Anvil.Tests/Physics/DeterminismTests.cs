/*
 * Guards the repeatability of the simulation by hashing where a fixed scene ends and comparing
 * that with a recorded value. The same scene runs in fresh hosts, on several threads at once, and
 * twice in one world with a teardown between. Build order, constants and step count all feed the
 * hash, so changing any of them in RunScene calls for a new RecordedHash.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Physics;

public class DeterminismTests
{
    // Recorded from this scene; a change means the stepping of the engine or of Aether drifted.
    private const ulong RecordedHash = 11504690019367805506;

    [Fact]
    public void HingedBoxesEndInTheRecordedPoses()
    {
        ulong first = RunScene();
        ulong second = RunScene();
        // Compared with each other first: a failure here means runs differ among themselves, a
        // failure below that they agree on a new result.
        Assert.Equal(first, second);
        Assert.Equal(RecordedHash, first);
    }

    [Fact]
    public void EnginesSideBySideOnThreadsEachEndInTheRecordedPoses()
    {
        var hashes = new ulong[4];
        var threads = new Thread[hashes.Length];
        for (int i = 0; i < threads.Length; i++)
        {
            // The lambda captures variables, not values, and a for loop has a single i; without
            // this copy a thread could write to a later slot.
            int slot = i;
            threads[i] = new Thread(() => hashes[slot] = RunScene());
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();
        Assert.All(hashes, h => Assert.Equal(RecordedHash, h));
    }

    [Fact]
    public void A_scene_torn_down_and_built_again_in_the_same_world_ends_in_the_recorded_poses()
    {
        using var host = PhysicsKit.Start();
        var made = new List<SceneObject>();
        Assert.Equal(RecordedHash, RunScene(host, made));
        foreach (var o in made) o.Destroy();
        // The step lets the destruction take effect; the rebuild must start from an empty world.
        host.Steps(1);
        Assert.Equal(0, host.Engine.Physics.BodyCount);

        Assert.Equal(RecordedHash, RunScene(host, new List<SceneObject>()));
    }

    private static ulong RunScene()
    {
        using var host = PhysicsKit.Start();
        return RunScene(host, new List<SceneObject>());
    }

    /// <summary>Ten plates on screws, some overlapping so they knock into each other, and a floor; 300 steps.</summary>
    private static ulong RunScene(HeadlessHost host, List<SceneObject> made)
    {
        made.Add(PhysicsKit.Box("floor", new(0, -8), new(30, 1), body: null));
        var plates = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            var plate = PhysicsKit.Box($"plate {i}", new(i * 1.2f - 6, i % 3), new(2, 0.6f));
            plate.Transform.Rotation = i * 17;
            var rb = plate.GetComponent<Rigidbody2D>()!;
            rb.GravityScale = 0.75f;
            rb.AngularDrag = 0.125f;
            plates.Add(plate);
            made.Add(plate);
            // Skips i = 3 and 7, leaving eight plates with a screw.
            if (i % 4 == 3) continue; // these fall onto the floor
            // The screw sits 0.6 left of the plate's centre, so gravity makes the plate swing.
            var screw = PhysicsKit.Body($"screw {i}", new(i * 1.2f - 6.6f, i % 3), RigidbodyType2D.Static);
            made.Add(screw);
            screw.AddComponent<HingeJoint2D>().ConnectedBody = rb;
        }
        host.Steps(300);

        ulong hash = 14695981039346656037;
        foreach (var p in plates)
        {
            // Rounds to thousandths, so 1.2341 and 1.2343 count alike. The cast through long keeps
            // negative values well defined, and the multiplication is meant to wrap.
            foreach (float v in (ReadOnlySpan<float>)[p.Transform.Position.X, p.Transform.Position.Y, p.Transform.Rotation])
                hash = (hash ^ (ulong)(long)MathF.Round(v * 1000)) * 1099511628211;
        }
        return hash;
    }
}
