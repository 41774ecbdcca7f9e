/*
 * Checks how colliders attach to bodies, follow scale and shape changes, and leave the world
 * again. Every test starts its own host first, because the objects built afterwards take no host
 * argument and land in the one just started. State is then read through Physics queries and
 * counts. Where a test asserts without stepping in between, it pins that the change takes effect
 * at once; elsewhere it steps first.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Physics;

public class ColliderTests
{
    [Fact]
    public void ChildColliderIsAPieceOfItsParentsBodyAndMovesWithIt()
    {
        using var host = PhysicsKit.Start();
        var plate = PhysicsKit.Box("plate", new(0, 0), new(2, 1));
        var rb = plate.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.AngularVelocity = 90;
        var hole = PhysicsKit.Circle("hole", new(0.8f, 0), 0.1f, trigger: true, parent: plate.Transform);
        var holeCollider = hole.GetComponent<CircleCollider2D>()!;

        // The hole has no Rigidbody2D of its own, so it must report its parent's, and the world
        // must hold one body rather than two.
        Assert.Same(rb, holeCollider.AttachedRigidbody);
        Assert.Equal(1, host.Engine.Physics.BodyCount);
        host.Steps(50); // about a quarter turn

        // 90 degrees a second at about 50 steps a second gives nearly 90 degrees; the range leaves
        // room for damping.
        Assert.InRange(plate.Transform.Rotation, 80f, 90f);
        var holeAt = hole.Transform.XY();
        // The hole circles the plate's centre at radius 0.8, so at 80 degrees its height is
        // already 0.8 * sin 80 = 0.79.
        Assert.True(holeAt.Y > 0.7f, $"the hole swung round with the plate, to {holeAt}");
        Assert.True(holeCollider.OverlapPoint(holeAt));
        Assert.False(holeCollider.OverlapPoint(new(0.8f, 0)));
    }

    [Fact]
    public void ColliderAddedBeforeItsRigidbodyMovesOntoIt()
    {
        using var host = PhysicsKit.Start();
        var obj = PhysicsKit.Box("late body", new(0, 0), Vector2.One, body: null);
        var child = PhysicsKit.Circle("child", new(1, 0), 0.2f, parent: obj.Transform);
        Assert.Equal(2, host.Engine.Physics.BodyCount); // each on its own static body

        var rb = obj.AddComponent<Rigidbody2D>();
        // No step runs between adding the body and this count, so both colliders must move over
        // inside AddComponent.
        Assert.Equal(1, host.Engine.Physics.BodyCount);
        Assert.Same(rb, obj.GetComponent<Collider2D>()!.AttachedRigidbody);
        Assert.Same(rb, child.GetComponent<Collider2D>()!.AttachedRigidbody);

        rb.Enabled = false; // back on their own
        Assert.Equal(2, host.Engine.Physics.BodyCount);
        Assert.Null(child.GetComponent<Collider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void ScalingAnObjectOrItsParentResizesItsCollider()
    {
        using var host = PhysicsKit.Start();
        var parent = new SceneObject("parent");
        var coin = PhysicsKit.Circle("coin", new(0, 0), 0.5f, parent: parent.Transform);
        var lone = PhysicsKit.Circle("lone", new(5, 0), 0.5f);
        var physics = host.Engine.Physics;
        // Both probes lie 0.6 from their circle's centre, just outside the radius of 0.5, so a
        // later hit can only come from the scaling.
        Assert.Null(physics.OverlapPoint(new(0.6f, 0)));
        Assert.Null(physics.OverlapPoint(new(5.6f, 0)));

        coin.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        parent.Transform.LocalScale = new Vector3(1.5f, 1, 1); // radius now 0.5 * 1.5 * 1.5
        // Only Y is scaled, yet the probe at 5.6 along X must hit: a circle takes the larger axis,
        // 0.5 * 1.4 = 0.7.
        lone.Transform.LocalScale = new Vector3(1, 1.4f, 1);
        host.Steps(1);

        // The coin's radius is now 1.125, which just covers 1.1; missing either the object's or
        // the parent's scale would leave it at 0.75.
        Assert.NotNull(physics.OverlapPoint(new(1.1f, 0)));
        Assert.NotNull(physics.OverlapPoint(new(5.6f, 0)));
    }

    [Fact]
    public void ResizingADynamicBodyKeepsItsContactsAndItsMass()
    {
        using var host = PhysicsKit.Start();
        PhysicsKit.Box("floor", new(0, -1), new(10, 1), body: null);
        // The box's underside starts at -0.49, a hair above the floor's top at -0.5, so contact
        // comes early in the 30 steps.
        var box = PhysicsKit.Box("box", new(0, 0.01f), Vector2.One);
        var log = box.AddComponent<ContactLog>();
        host.Steps(30);
        Assert.Equal(["enter floor"], log.Calls);

        box.GetComponent<BoxCollider2D>()!.Size = new Vector2(2, 1);
        host.Steps(10);
        Assert.Equal(["enter floor"], log.Calls); // reshaped in place: no exit and enter again
        // The area has doubled, but the mass stays 1: it belongs to the body and does not follow
        // from the shape.
        Assert.Equal(1f, box.GetComponent<Rigidbody2D>()!.Mass);
        Assert.Equal(2f, box.GetComponent<BoxCollider2D>()!.Bounds.Size.X, 3);
    }

    [Fact]
    public void ConcavePolygonIsSplitAndItsNotchStaysEmpty()
    {
        using var host = PhysicsKit.Start();
        var obj = new SceneObject("L");
        var poly = obj.AddComponent<PolygonCollider2D>();
        // An L with its inner corner at (1, 1); the square from there to (2, 2) is the notch that
        // must stay empty.
        poly.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var physics = host.Engine.Physics;

        Assert.Same(poly, physics.OverlapPoint(new(0.5f, 1.5f)));
        Assert.Same(poly, physics.OverlapPoint(new(1.5f, 0.5f)));
        Assert.Null(physics.OverlapPoint(new(1.5f, 1.5f)));
        Assert.Single(physics.OverlapCircleAll(new(1, 1), 0.2f)); // several pieces, one collider
        Assert.Equal(0, host.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void ManySidedConvexPolygonIsAccepted()
    {
        using var host = PhysicsKit.Start();
        var obj = new SceneObject("round");
        var poly = obj.AddComponent<PolygonCollider2D>();
        var points = new Vector2[20];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(MathF.Cos(i * MathF.Tau / 20), MathF.Sin(i * MathF.Tau / 20));
        poly.Points = points;

        // The polygon's edges lie at least cos 9° = 0.988 from the centre. (0.6, 0.6) is 0.85 out
        // and inside, while (0.75, 0.75) is 1.06 out and beyond even the corners.
        foreach (var probe in new Vector2[] { new(0.9f, 0), new(-0.9f, 0), new(0, 0.9f), new(0, -0.9f), new(0.6f, 0.6f) })
            Assert.Same(poly, host.Engine.Physics.OverlapPoint(probe));
        Assert.Null(host.Engine.Physics.OverlapPoint(new(0.75f, 0.75f)));
    }

    [Fact]
    public void PolygonWithoutAreaIsLoggedAndCollidesWithNothing()
    {
        using var host = PhysicsKit.Start();
        var obj = new SceneObject("flat");
        var poly = obj.AddComponent<PolygonCollider2D>();
        // Three points on one line, so there is no area to build a shape from.
        poly.Points = [new(0, 0), new(1, 0), new(2, 0)];
        host.Steps(1);
        Assert.True(host.LogSink.Contains("PolygonCollider2D on 'flat' encloses no area"));
        Assert.Null(host.Engine.Physics.OverlapPoint(new(1, 0)));
    }

    [Fact]
    public void UnsimulatedBodyNeitherMovesNorIsFound()
    {
        using var host = PhysicsKit.Start();
        var box = PhysicsKit.Box("box", new(0, 0), Vector2.One);
        var rb = box.GetComponent<Rigidbody2D>()!;
        rb.Simulated = false;
        host.Steps(20);
        Assert.Equal(0f, box.Transform.Position.Y);
        Assert.Null(host.Engine.Physics.OverlapPoint(Vector2.Zero));

        rb.Simulated = true;
        // Queried before any step, so switching simulation on must restore the collider
        // immediately.
        Assert.NotNull(host.Engine.Physics.OverlapPoint(Vector2.Zero));
        host.Steps(20);
        // 20 steps are about 0.4 s, a free fall of roughly 0.78 m.
        Assert.True(box.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void DisablingOrDeactivatingRemovesTheColliderAtOnce()
    {
        using var host = PhysicsKit.Start();
        var obj = PhysicsKit.Box("box", new(0, 0), Vector2.One, body: null);
        var box = obj.GetComponent<BoxCollider2D>()!;
        var physics = host.Engine.Physics;

        box.Enabled = false;
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        // Without a Rigidbody2D the collider has a static body to itself, which must go along with
        // it.
        Assert.Equal(0, physics.BodyCount);
        box.Enabled = true;
        Assert.Same(box, physics.OverlapPoint(Vector2.Zero));

        obj.SetActive(false);
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        obj.SetActive(true);
        Assert.Same(box, physics.OverlapPoint(Vector2.Zero));

        obj.Destroy();
        // Unlike disabling, destruction is only checked after a step.
        host.Step();
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        Assert.Equal(0, physics.ColliderCount);
    }
}
