using System.Numerics;
using Anvil;
using Anvil.Tests.Core;

namespace Anvil.Tests.Physics;

[Collection(ProcessWideState.Name)]
public class MotionVersionTests
{
    [Fact]
    public void MotionVersionHoldsOnlyWhileNothingWithPhysicsMoves()
    {
        using var host = PhysicsKit.Start();
        PhysicsKit.Box("ground", new Vector2(0, -1), new Vector2(20, 1), RigidbodyType2D.Static);
        var holder = new SceneObject("holder");
        var box = PhysicsKit.Box("box", new Vector2(0, 0.1f), new Vector2(1, 1), parent: holder.Transform);
        var rb = box.GetComponent<Rigidbody2D>()!;
        var world = host.Engine.Physics;
        int moving = 0;
        world.Moving += () => moving++;

        long falling = world.MotionVersion;
        host.Steps(1);
        Assert.NotEqual(falling, world.MotionVersion);

        Assert.True(host.StepUntil(() => !rb.IsAwake, 2000), "the box never fell asleep");
        host.Steps(1);
        long asleep = world.MotionVersion;
        moving = 0;
        host.Steps(30);
        Assert.Equal(asleep, world.MotionVersion);
        Assert.Equal(0, moving);

        // Moved by code, twice before a step syncs it, and through a parent: each move counts.
        box.Transform.Position = new Vector3(0, 3, 0);
        long once = world.MotionVersion;
        Assert.NotEqual(asleep, once);
        box.Transform.Position = new Vector3(0, -8, 0);
        Assert.NotEqual(once, world.MotionVersion);
        long twice = world.MotionVersion;
        holder.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(twice, world.MotionVersion);
        // The next step tells of it once, however many moves came before it.
        host.Steps(1);
        Assert.Equal(1, moving);

        // An object without physics moves freely without a count.
        var loose = new SceneObject("loose");
        long before = world.MotionVersion;
        loose.Transform.Position = new Vector3(5, 5, 0);
        Assert.Equal(before, world.MotionVersion);

        // Put back as it was captured: that moves it too.
        var motion = world.CaptureMotion(rb);
        host.Steps(5);
        long moved = world.MotionVersion;
        world.RestoreMotion(rb, motion);
        Assert.NotEqual(moved, world.MotionVersion);
    }
}
