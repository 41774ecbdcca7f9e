/*
 * Checks that hinge and fixed joints hold bodies where they should, and that joints come and go
 * with their components, objects and connected bodies. Most tests hang a plate from a static screw
 * or from the world itself, step the host, then compare a point on the plate with where it was
 * pinned. JointCount and IsConnected show whether the joint exists in the physics world. Letting
 * go is checked at once, while a new or returning joint is checked after a step.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Physics;

public class JointTests
{
    /// <summary>A static "screw" at <paramref name="at"/> holding <paramref name="plate"/> with a hinge, as a level does.</summary>
    private static HingeJoint2D Screw(Vector2 at, Rigidbody2D plate)
    {
        var screw = new SceneObject("screw");
        // Placed before the hinge is added: the anchor is left at its default, so the screw's
        // position decides where the plate is held.
        screw.Transform.Position = new Vector3(at, 0);
        screw.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var hinge = screw.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = plate;
        return hinge;
    }

    [Fact]
    public void PlateOnOneHingeSwingsAboutItAndAFreePlateFalls()
    {
        using var host = PhysicsKit.Start();
        var held = PhysicsKit.Box("held", new(0, 0), new(2, 1));
        var heldBody = held.GetComponent<Rigidbody2D>()!;
        heldBody.GravityScale = 0.75f;
        heldBody.AngularDrag = 0.125f;
        // Inside the plate but off its centre, so gravity has a lever to turn it with.
        var pin = new Vector2(0.8f, 0.3f);
        var hinge = Screw(pin, heldBody);
        var loose = PhysicsKit.Box("loose", new(10, 0), new(2, 1));

        host.Steps(1);
        Assert.Equal(1, host.Engine.Physics.JointCount);
        // The pinned point in the plate's own space. Transformed back after each step, it should
        // land on the pin again, and the distance between them is the joint's error.
        var localPin = held.Transform.InverseTransformPoint(pin);
        float maxDrift = 0;
        for (int i = 0; i < 100; i++)
        {
            host.Steps(1);
            maxDrift = MathF.Max(maxDrift, Vector2.Distance(held.Transform.TransformPoint(localPin), pin));
        }

        // The sign is dropped because a swinging plate may be on either side when the steps end.
        Assert.True(MathF.Abs(held.Transform.Rotation) > 20, $"the plate turned ({held.Transform.Rotation} degrees)");
        Assert.True(maxDrift < 0.01f, $"the hinge point drifted {maxDrift}");
        Assert.True(MathF.Abs(hinge.JointAngle) > 20);
        // 101 steps are about two seconds, a fall of nearly 20 units.
        Assert.True(loose.Transform.Position.Y < -15, "the plate no screw holds falls");
    }

    [Fact]
    public void ScrewMovedAndJoinedInOneFrameHoldsThePlateWhereItWasPut()
    {
        using var host = PhysicsKit.Start();
        var plate = PhysicsKit.Box("plate", new(0, 0), new(2, 1));
        var rb = plate.GetComponent<Rigidbody2D>()!;
        var left = Screw(new(-0.8f, 0), rb);
        var right = Screw(new(0.8f, 0), rb);
        host.Steps(10);
        // Two hinges on one plate leave it no freedom to turn.
        Assert.Equal(0f, plate.Transform.Rotation, 1);

        // As a pin does: the old joint goes at the end of the frame; the screw moves and joins anew.
        right.Destroy();
        right.Transform.Position = new Vector3(0.3f, 0.4f, 0);
        right.SceneObject.AddComponent<HingeJoint2D>().ConnectedBody = rb;
        // With the left screw's joint gone too, only the new one remains, as the count below
        // confirms.
        left.Destroy();
        host.Steps(60);

        var pin = new Vector2(0.3f, 0.4f);
        // The plate still lay unturned at the origin when it was joined, so the pin has the same
        // coordinates in plate space as in the world.
        var heldAt = plate.Transform.TransformPoint(new Vector2(0.3f, 0.4f));
        Assert.True(Vector2.Distance(heldAt, pin) < 0.01f, $"held at {heldAt}");
        Assert.True(MathF.Abs(plate.Transform.Rotation) > 10, "the plate swings about the one screw left");
        Assert.Equal(1, host.Engine.Physics.JointCount);
    }

    [Fact]
    public void HingeWithoutConnectedBodyHoldsToTheWorldAtItsAnchor()
    {
        using var host = PhysicsKit.Start();
        var plate = PhysicsKit.Box("plate", new(0, 0), new(2, 1));
        var hinge = plate.AddComponent<HingeJoint2D>();
        // The anchor is in the plate's own space, near its left edge at -1. The weight hangs to
        // the right of it, so the plate turns clockwise and its rotation goes negative.
        hinge.Anchor = new Vector2(-0.9f, 0);

        host.Steps(60);

        var anchor = plate.Transform.TransformPoint(new Vector2(-0.9f, 0));
        Assert.True(Vector2.Distance(anchor, new Vector2(-0.9f, 0)) < 0.01f);
        Assert.True(plate.Transform.Rotation < -30, "the plate hangs down from its left end");
    }

    [Fact]
    public void DisabledFixedJointFreesItsBodyAndEnablingHoldsItAgain()
    {
        using var host = PhysicsKit.Start();
        var plate = PhysicsKit.Box("plate", new(0, 0), new(2, 1));
        // With no connected body set, the joint fixes the plate to the world, and gravity must not
        // move it.
        var weld = plate.AddComponent<FixedJoint2D>();
        host.Steps(20);
        Assert.Equal(0f, plate.Transform.Position.Y, 2);
        Assert.Equal(1, host.Engine.Physics.JointCount);

        weld.Enabled = false;
        // Disabling removes the joint without waiting for a step.
        Assert.Equal(0, host.Engine.Physics.JointCount);
        host.Steps(20);
        float y = plate.Transform.Position.Y;
        Assert.True(y < -0.5f, "the plate falls once let go");

        weld.Enabled = true; // holds it where it is now
        // Stops the fall, about 4 units a second by now, so that only the weld's hold is tested.
        plate.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        host.Steps(20);
        Assert.Equal(y, plate.Transform.Position.Y, 1);
    }

    [Fact]
    public void DestroyingJointsAndObjectsLeavesNothingBehind()
    {
        using var host = PhysicsKit.Start();
        var physics = host.Engine.Physics;
        var plateA = PhysicsKit.Box("a", new(0, 0), new(2, 1)).GetComponent<Rigidbody2D>()!;
        var plateB = PhysicsKit.Box("b", new(0, -2), new(2, 1)).GetComponent<Rigidbody2D>()!;
        var hingeA = Screw(new(0, 0), plateA);
        var hingeB = Screw(new(0, -2), plateB);
        host.Steps(2);
        // Two plates and two screws; a screw has a body although it has no collider.
        Assert.Equal(4, physics.BodyCount);
        Assert.Equal(2, physics.JointCount);

        hingeA.Destroy();
        host.Steps(1);
        Assert.Equal(1, physics.JointCount);

        // The plate goes first: the screw's joint waits for a body and makes none.
        plateB.SceneObject.Destroy();
        host.Steps(2);
        Assert.Equal(0, physics.JointCount);
        Assert.False(hingeB.IsConnected);

        hingeB.SceneObject.Destroy();
        plateA.SceneObject.Destroy();
        // Only the hinge component was destroyed earlier, so its screw object still exists and has
        // to go as well.
        hingeA.SceneObject.Destroy();
        host.Steps(1);
        Assert.Equal(0, physics.BodyCount);
        Assert.Equal(0, physics.ColliderCount);
    }

    [Fact]
    public void DeactivatedConnectedBodyDropsTheJointUntilItComesBack()
    {
        using var host = PhysicsKit.Start();
        var plate = PhysicsKit.Box("plate", new(0, 0), new(2, 1));
        var hinge = Screw(new(0.5f, 0), plate.GetComponent<Rigidbody2D>()!);
        host.Steps(1);
        Assert.True(hinge.IsConnected);

        plate.SetActive(false);
        // No step in between: the joint must be gone as soon as its connected body is deactivated.
        Assert.False(hinge.IsConnected);
        Assert.Equal(0, host.Engine.Physics.JointCount);

        plate.SetActive(true);
        // The hinge itself was never touched; it finds its body again during this step.
        host.Steps(1);
        Assert.True(hinge.IsConnected);
    }

    [Fact]
    public void JointWithoutARigidbodyIsReportedOnce()
    {
        using var host = PhysicsKit.Start();
        var obj = new SceneObject("bare");
        obj.AddComponent<HingeJoint2D>();
        // Several steps, so that an error repeated on each of them would raise the count above
        // one.
        host.Steps(5);
        Assert.Equal(1, host.LogSink.Count(LogLevel.Error));
        Assert.True(host.LogSink.Contains("HingeJoint2D on 'bare' needs a Rigidbody2D"));
    }
}
