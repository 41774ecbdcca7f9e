using System.Numerics;
using Anvil;

namespace Anvil.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void GravityScaleGivesThatShareOfTheFall()
    {
        using var host = PhysicsKit.Start();
        var full = PhysicsKit.Box("full", new(0, 0), Vector2.One);
        var scaled = PhysicsKit.Box("scaled", new(5, 0), Vector2.One);
        scaled.GetComponent<Rigidbody2D>()!.GravityScale = 0.75f;

        host.Steps(50); // one second

        float fullFall = -full.Transform.Position.Y;
        float scaledFall = -scaled.Transform.Position.Y;
        Assert.InRange(fullFall, 4.5f, 5.2f); // about g/2 over a second
        Assert.InRange(scaledFall / fullFall, 0.75f * 0.98f, 0.75f * 1.02f);
    }

    [Fact]
    public void ZeroGravityScaleFloatsAndTimeScaleZeroFreezesEverything()
    {
        using var host = PhysicsKit.Start();
        var floating = PhysicsKit.Box("floating", new(0, 0), Vector2.One);
        floating.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var falling = PhysicsKit.Box("falling", new(5, 0), Vector2.One);
        host.Steps(10);
        Assert.Equal(0f, floating.Transform.Position.Y, 5);

        float y = falling.Transform.Position.Y;
        host.Engine.Time.TimeScale = 0;
        host.Step(30);
        Assert.Equal(y, falling.Transform.Position.Y);
        host.Engine.Time.TimeScale = 1;
        host.Steps(2);
        Assert.True(falling.Transform.Position.Y < y);
    }

    [Fact]
    public void MovingATransformTeleportsItsBodyAndKeepsItsVelocity()
    {
        using var host = PhysicsKit.Start();
        var box = PhysicsKit.Box("box", new(0, 0), Vector2.One);
        var rb = box.GetComponent<Rigidbody2D>()!;
        host.Steps(10);
        var velocity = rb.Velocity;

        box.Transform.Position = new Vector3(10, 20, 0);
        box.Transform.Rotation = 30;
        // Queries see the new pose at once.
        Assert.Same(box.GetComponent<BoxCollider2D>(), host.Engine.Physics.OverlapPoint(new(10, 20)));
        host.Steps(1);

        Assert.InRange(box.Transform.Position.X, 9.99f, 10.01f);
        Assert.InRange(box.Transform.Position.Y, 19.5f, 20f);
        Assert.InRange(box.Transform.Rotation, 29.9f, 30.1f);
        Assert.True(rb.Velocity.Y < velocity.Y, "the fall goes on from the velocity it had");
    }

    [Fact]
    public void BodyUnderAMovedAndScaledParentWritesItsWorldPose()
    {
        using var host = PhysicsKit.Start();
        var level = new SceneObject("level");
        level.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        level.Transform.Position = new Vector3(0, 0.1f, 0);
        var plate = PhysicsKit.Box("plate", new(2, 3), Vector2.One, parent: level.Transform);
        plate.Transform.LocalPosition = new Vector3(2, 3, 0);
        var rb = plate.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(1, 0);

        host.Steps(50);

        // World x: 0.8 * 2 + 1 m/s for 1 s; y: 0.1 + 0.8 * 3.
        Assert.Equal(2.6f, plate.Transform.Position.X, 2);
        Assert.Equal(2.5f, plate.Transform.Position.Y, 2);
        Assert.Equal(2.6f, rb.Position.X, 2);
        // The collider took the parent's scale: 0.8 wide.
        var bounds = plate.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(0.8f, bounds.Size.X, 3);
    }

    [Fact]
    public void KinematicAndStaticBodiesFollowTheirTransforms()
    {
        using var host = PhysicsKit.Start();
        var kinematic = PhysicsKit.Box("kinematic", new(0, 0), Vector2.One, RigidbodyType2D.Kinematic);
        var wall = PhysicsKit.Box("wall", new(5, 0), Vector2.One, body: null);
        host.Steps(5);
        Assert.Equal(0f, kinematic.Transform.Position.Y); // no gravity on kinematic bodies

        kinematic.Transform.Position = new Vector3(-3, 0, 0);
        wall.Transform.Position = new Vector3(8, 0, 0);
        host.Steps(1);

        var physics = host.Engine.Physics;
        Assert.Same(kinematic.GetComponent<Collider2D>(), physics.OverlapPoint(new(-3, 0)));
        Assert.Same(wall.GetComponent<Collider2D>(), physics.OverlapPoint(new(8, 0)));
        Assert.Null(physics.OverlapPoint(new(5, 0)));

        var rb = kinematic.GetComponent<Rigidbody2D>()!;
        rb.MovePosition(new Vector2(-2, 0));
        host.Steps(1);
        Assert.Equal(-2f, kinematic.Transform.Position.X, 3);
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void SleepingBodiesWakeWhenWhatHoldsThemMoves()
    {
        using var host = PhysicsKit.Start();
        var floor = PhysicsKit.Box("floor", new(0, -0.5f), new(4, 1), body: null);
        var resting = PhysicsKit.Box("resting", new(0, 0.5f), Vector2.One);
        var screw = PhysicsKit.Body("screw", new(10, 0), RigidbodyType2D.Static);
        var hanging = PhysicsKit.Box("hanging", new(10, -0.9f), new(2, 0.5f)); // already hangs straight down
        screw.AddComponent<HingeJoint2D>().ConnectedBody = hanging.GetComponent<Rigidbody2D>();
        host.Steps(400);
        Assert.False(resting.GetComponent<Rigidbody2D>()!.IsAwake);
        Assert.False(hanging.GetComponent<Rigidbody2D>()!.IsAwake);

        floor.Transform.Position = new Vector3(20, -0.5f, 0);
        screw.Transform.Position = new Vector3(10, 3, 0);
        host.Steps(30);

        Assert.True(resting.Transform.Position.Y < -0.5f, "the box falls once the floor is gone");
        Assert.True(hanging.Transform.Position.Y > 2, "the plate goes with its screw");
    }

    [Theory]
    [InlineData("trigger", -2f)]
    [InlineData("shrink", 0.1f)]
    [InlineData("disable", -2f)]
    [InlineData("destroy", -2f)]
    public void ASleepingBodyNoticesWhenTheStaticColliderUnderItChanges(string change, float highestAfter)
    {
        using var host = PhysicsKit.Start();
        var floor = PhysicsKit.Box("floor", new(0, -0.5f), new(4, 1), body: null);
        var resting = PhysicsKit.Box("resting", new(0, 0.5f), Vector2.One);
        host.Steps(400);
        Assert.False(resting.GetComponent<Rigidbody2D>()!.IsAwake);

        var box = floor.GetComponent<BoxCollider2D>()!;
        switch (change)
        {
            case "trigger": box.IsTrigger = true; break;
            case "shrink": box.Size = new Vector2(4, 0.1f); break; // top from 0 down to -0.45
            case "disable": box.Enabled = false; break;
            default: floor.Destroy(); break;
        }
        host.Steps(60);

        Assert.True(resting.Transform.Position.Y < highestAfter, $"still at {resting.Transform.Position.Y}");
    }

    [Fact]
    public void SleepersWokenInAStepByWhatHitsThemOrWhatTheyHangFromAreWrittenBack()
    {
        using var host = PhysicsKit.Start();
        PhysicsKit.Box("floor", new(0, -0.5f), new(20, 1), body: null);
        var bodies = new List<Rigidbody2D>();
        // A stack of two boxes, and a plate hanging from the top one by a hinge.
        var low = PhysicsKit.Box("low", new(0, 0.5f), Vector2.One);
        var high = PhysicsKit.Box("high", new(0, 1.5f), Vector2.One);
        var plate = PhysicsKit.Box("plate", new(1.5f, 1.5f), new(2, 0.2f));
        var hinge = high.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(0.5f, 0);
        hinge.ConnectedBody = plate.GetComponent<Rigidbody2D>();
        foreach (var o in (SceneObject[])[low, high, plate]) bodies.Add(o.GetComponent<Rigidbody2D>()!);
        host.Steps(400);
        Assert.All(bodies, b => Assert.False(b.IsAwake));

        // Falls from high enough to arrive many steps later, with nothing else disturbing the world meanwhile.
        var ball = PhysicsKit.Circle("ball", new(-0.3f, 8), 0.3f, RigidbodyType2D.Dynamic);
        bodies.Add(ball.GetComponent<Rigidbody2D>()!);
        bool woke = false;
        for (int i = 0; i < 150; i++)
        {
            host.Steps(1);
            foreach (var b in bodies)
            {
                woke |= b != bodies[^1] && b.IsAwake;
                var p = b.Transform.Position;
                Assert.Equal(b.Position.X, p.X, 4);
                Assert.Equal(b.Position.Y, p.Y, 4);
                Assert.Equal(b.Rotation, b.Transform.Rotation, 3);
            }
        }
        Assert.True(woke, "the ball woke the stack");
    }

    [Fact]
    public void ForcesAndDragActOnTheBody()
    {
        using var host = PhysicsKit.Start();
        var pushed = PhysicsKit.Box("pushed", new(0, 0), Vector2.One);
        var rb = pushed.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Mass = 2;
        rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse); // 2 m/s
        Assert.Equal(2f, rb.Velocity.X, 4);

        var spun = PhysicsKit.Box("spun", new(5, 0), Vector2.One);
        var spin = spun.GetComponent<Rigidbody2D>()!;
        spin.GravityScale = 0;
        spin.AngularDrag = 0.125f;
        spin.AngularVelocity = 90;
        host.Steps(50);

        Assert.Equal(2f, pushed.Transform.Position.X, 2);
        Assert.InRange(spin.AngularVelocity, 70f, 89f); // damped, still turning
        Assert.True(spun.Transform.Rotation > 70f);
    }
}
