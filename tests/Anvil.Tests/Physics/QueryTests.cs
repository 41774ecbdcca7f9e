/*
 * Checks the overlap and ray queries of the physics world: which colliders they find, in what
 * order, and through which layer masks. Each test starts its own host, places colliders with
 * PhysicsKit and compares query results by reference. Several tests query with no step in between,
 * because a query must see changes made in code by itself. The last test measures that the queries
 * writing to a caller's buffer or list, and the single-result ones, allocate nothing once warm.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void PointQueriesFindTriggersHonourMasksAndReturnInCreationOrder()
    {
        using var host = PhysicsKit.Start();
        var physics = host.Engine.Physics;
        var first = PhysicsKit.Box("first", new(0, 0), new(2, 2), body: null, layer: 6).GetComponent<Collider2D>()!;
        var trigger = PhysicsKit.Circle("trigger", new(0.2f, 0), 0.5f, trigger: true, layer: 8).GetComponent<Collider2D>()!;
        var hidden = PhysicsKit.Box("hidden", new(0, 0), Vector2.One, body: null, layer: PhysicsLayers.IgnoreRaycastLayer).GetComponent<Collider2D>()!;
        var last = PhysicsKit.Box("last", new(0, 0), Vector2.One, RigidbodyType2D.Kinematic, layer: 8).GetComponent<Collider2D>()!;
        // Created last but moved under the point: creation order, not position in the list, decides.
        first.Transform.Position = new Vector3(0.1f, 0, 0);

        // All four colliders cover the origin. Without a mask the query leaves out the
        // ignore-raycast layer, so hidden appears only in the next line, where all layers are
        // asked for, and there in its place by creation.
        Assert.Equal([first, trigger, last], physics.OverlapPointAll(Vector2.Zero));
        Assert.Equal([first, trigger, hidden, last], physics.OverlapPointAll(Vector2.Zero, PhysicsLayers.AllLayers));
        // A mask has one bit per layer. Bit 8 lets both trigger and last through, and the one
        // created first is returned; bit 2 is the ignore-raycast layer, which an explicit mask can
        // reach.
        Assert.Same(trigger, physics.OverlapPoint(Vector2.Zero, 1 << 8));
        Assert.Same(hidden, physics.OverlapPoint(Vector2.Zero, 1 << 2));
        Assert.Null(physics.OverlapPoint(Vector2.Zero, 1 << 9));
        Assert.Null(physics.OverlapPoint(new(5, 5), PhysicsLayers.AllLayers));

        var buffer = new Collider2D[2];
        // Three colliders match but the buffer holds two: the result is the number written, and
        // the earliest created are the ones kept.
        Assert.Equal(2, physics.OverlapPointAll(Vector2.Zero, buffer));
        Assert.Equal([first, trigger], buffer);
        // The list starts with a collider that does not match, to show that the query replaces the
        // contents rather than adding to them.
        var list = new List<Collider2D> { hidden };
        Assert.Equal(3, physics.OverlapPointAll(Vector2.Zero, list));
        Assert.Equal([first, trigger, last], list);

        // A layer change is seen by the next query.
        trigger.SceneObject.Layer = PhysicsLayers.IgnoreRaycastLayer;
        Assert.Equal([first, last], physics.OverlapPointAll(Vector2.Zero));
    }

    [Fact]
    public void CircleQueryFindsWhatTheCircleTouches()
    {
        using var host = PhysicsKit.Start();
        var physics = host.Engine.Physics;
        var near = PhysicsKit.Box("near", new(1.4f, 0), Vector2.One, body: null).GetComponent<Collider2D>()!;     // edge at x = 0.9
        var far = PhysicsKit.Box("far", new(1.6f, 0), Vector2.One, body: null).GetComponent<Collider2D>()!;      // edge at x = 1.1
        var ring = PhysicsKit.Circle("ring", new(0, 1.4f), 0.5f).GetComponent<Collider2D>()!;                     // edge at y = 0.9
        // Its centre is sqrt(0.81 + 0.81) = 1.273 away, less the radius 0.2. Its bounds start at
        // 0.7 on both axes and so cross those of the unit circle, which means a test of bounds
        // alone would wrongly return it for radius 1.
        var diagonal = PhysicsKit.Circle("diagonal", new(0.9f, 0.9f), 0.2f).GetComponent<Collider2D>()!;          // 1.07 from the centre

        Assert.Equal([near, ring], physics.OverlapCircleAll(Vector2.Zero, 1f));
        Assert.Same(near, physics.OverlapCircle(Vector2.Zero, 1f));
        Assert.Equal([near, far, ring, diagonal], physics.OverlapCircleAll(Vector2.Zero, 1.2f));
        var buffer = new Collider2D[8];
        // The small circle lies wholly inside the ring's collider without crossing its outline,
        // and that counts as an overlap.
        Assert.Equal(1, physics.OverlapCircleAll(new(0, 1.4f), 0.1f, buffer));
        Assert.Same(ring, buffer[0]);
    }

    [Theory]
    [InlineData("grandparent moved", 10f, true)]
    [InlineData("reparented", 20f, true)]
    [InlineData("resized", 2f, true)]
    [InlineData("layer", 0f, false)]
    [InlineData("body's parent moved", 30f, true)]
    public void AQueryRightAfterAChangeSeesIt(string change, float x, bool found)
    {
        using var host = PhysicsKit.Start();
        host.Steps(1);
        var grandparent = new SceneObject("grandparent");
        var parent = new SceneObject("parent", grandparent.Transform);
        var box = PhysicsKit.Box("box", Vector2.Zero, Vector2.One, body: null, parent: parent.Transform);
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(20, 0, 0);
        var carrier = new SceneObject("carrier");
        var body = PhysicsKit.Box("body", new(0, 5), Vector2.One, body: RigidbodyType2D.Kinematic, parent: carrier.Transform);
        // Lets the world take in every collider at its old place, so that the change below is the
        // only thing the query could miss. No step runs after it.
        host.Steps(2);
        Collider2D target = box.GetComponent<Collider2D>()!;

        switch (change)
        {
            case "grandparent moved": grandparent.Transform.Position = new Vector3(10, 0, 0); break;
            // Keeping the local pose, which is zero, puts the box on the holder at x = 20.
            case "reparented": box.Transform.SetParent(holder.Transform, worldPositionStays: false); break;
            // Width 5 reaches from -2.5 to 2.5, so x = 2 is now inside; with width 1 the edge was
            // at 0.5.
            case "resized": box.GetComponent<BoxCollider2D>()!.Size = new Vector2(5, 1); break;
            case "layer": box.Layer = PhysicsLayers.IgnoreRaycastLayer; break;
            default:
                // The body sits at (0, 5) under the carrier, so this brings it to (30, 0), on the
                // line y = 0 where the query looks.
                carrier.Transform.Position = new Vector3(30, -5, 0);
                target = body.GetComponent<Collider2D>()!;
                break;
        }

        Assert.Equal(found, host.Engine.Physics.OverlapPoint(new(x, 0)) == target);
    }

    [Theory]
    [InlineData(0.0f, true)]     // touching counts
    [InlineData(-0.001f, true)]
    [InlineData(0.005f, false)]  // inside Aether's 0.01 polygon skin: not the shape
    [InlineData(0.011f, false)]
    public void ACircleOverlapsAPolygonByItsOutlineNotItsCollisionSkin(float gap, bool overlaps)
    {
        using var host = PhysicsKit.Start();
        var box = PhysicsKit.Box("box", new(1.5f, 0), Vector2.One, body: null).GetComponent<Collider2D>()!; // edge at x = 1
        var poly = PhysicsKit.Body("poly", new(0, 3), null).AddComponent<PolygonCollider2D>();
        poly.Points = [new(-1, -1), new(1, -1), new(0, 1)];                                                 // base at y = 2

        // Each circle is centred exactly 1 from the edge it faces, so a radius of 1 - gap leaves
        // that gap between them. With 0.005 the radius is 0.995 and must miss both the box and the
        // polygon.
        Assert.Equal(overlaps, host.Engine.Physics.OverlapCircle(Vector2.Zero, 1f - gap) == box);
        Assert.Equal(overlaps, host.Engine.Physics.OverlapCircle(new(0, 1), 1f - gap) == poly);
    }

    [Fact]
    public void RaysHitNearestFirstAndAZeroLengthRayFindsTheColliderUnderItsOrigin()
    {
        using var host = PhysicsKit.Start();
        var physics = host.Engine.Physics;
        var hole = PhysicsKit.Circle("hole", new(0, 0), 0.3f, layer: 6).GetComponent<Collider2D>()!;
        var wall = PhysicsKit.Box("wall", new(5, 0), new(1, 4), body: null).GetComponent<Collider2D>()!;
        var nearWall = PhysicsKit.Box("near wall", new(3, 0), new(1, 4), body: null).GetComponent<Collider2D>()!;

        // With no length and no direction the ray works as a point query: it reports the collider
        // over the origin at distance 0, triggers included.
        var under = physics.Raycast(new(0.1f, 0), Vector2.Zero, 0);
        Assert.Same(hole, under.Collider);
        Assert.Equal(0f, under.Distance);
        Assert.False(physics.Raycast(new(1, 1), Vector2.Zero, 0).Hit);
        Assert.False(physics.Raycast(new(0.1f, 0), Vector2.Zero, 0, 1 << 5).Hit);

        // The direction is not of unit length, yet the distance comes in world units: the near
        // wall's face is at 3 - 0.5 = 2.5, which is 1.5 from the origin. Measured in lengths of
        // the direction it would be 0.75.
        var hit = physics.Raycast(new(1, 0), new(2, 0));
        Assert.Same(nearWall, hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Equal(new Vector2(2.5f, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // The ray ends at x = 2, short of the face at 2.5.
        Assert.False(physics.Raycast(new(1, 0), new(1, 0), 1f).Hit);

        // The order is by distance, not by creation as in the overlap queries: wall was made
        // before nearWall but comes after it. The ray starts inside the hole and still reports it.
        Assert.Equal([hole, nearWall, wall], Colliders(physics.RaycastAll(new(0, 0), Vector2.UnitX)));
        var buffer = new RaycastHit2D[1];
        // With room for one hit, the nearest is the one kept.
        Assert.Equal(1, physics.RaycastAll(new(-5, 0), Vector2.UnitX, 100, buffer));
        Assert.Same(hole, buffer[0].Collider);
    }

    [Fact]
    public void BufferQueriesAllocateNothing()
    {
        using var host = PhysicsKit.Start();
        var physics = host.Engine.Physics;
        for (int i = 0; i < 10; i++) PhysicsKit.Box($"box {i}", new(i * 0.1f, 0), Vector2.One, trigger: i % 2 == 0);
        var polygon = new SceneObject("polygon").AddComponent<PolygonCollider2D>();
        polygon.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var colliders = new Collider2D[16];
        var list = new List<Collider2D>(16);
        var rays = new RaycastHit2D[16];
        host.Steps(5);

        void Queries()
        {
            physics.OverlapPoint(new(0.5f, 0.2f));
            physics.OverlapPointAll(new(0.5f, 0.2f), colliders);
            physics.OverlapPointAll(new(0.5f, 0.2f), list);
            physics.OverlapCircle(new(0.5f, 0.2f), 0.5f);
            physics.OverlapCircleAll(new(0.5f, 0.2f), 0.5f, colliders);
            physics.Raycast(new(0.5f, 0.2f), Vector2.Zero, 0);
            physics.RaycastAll(new(-3, 0.2f), Vector2.UnitX, 10, rays);
        }

        // One unmeasured round, so that anything set up on first use is not counted.
        Queries();
        // Counts this thread only, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Queries();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Collider2D?[] Colliders(RaycastHit2D[] hits) => Array.ConvertAll(hits, h => h.Collider);
}
