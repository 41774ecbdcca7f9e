/*
 * Checks which contact callbacks arrive, on which objects and how often, along with the layer
 * rules that suppress them. Most tests build a small scene, attach a ContactLog to the objects of
 * interest, step the host and compare the recorded calls as exact lists, so a missing, repeated or
 * extra callback fails. Objects must be built after the host they belong to has started and before
 * another one starts. Distances and step counts are chosen so that the contact surely happens
 * within the steps run.
 */
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BoxDroppedOnAFloorReportsItsImpactSpeedToBothSides()
    {
        using var host = PhysicsKit.Start();
        var floor = PhysicsKit.Box("floor", new(0, -0.5f), new(10, 1), body: null);
        var floorLog = floor.AddComponent<ContactLog>();
        var box = PhysicsKit.Box("box", new(0, 2.5f), Vector2.One); // falls 2 m
        var boxLog = box.AddComponent<ContactLog>();

        host.Steps(100);

        Assert.Equal(["enter floor"], boxLog.Calls);
        Assert.Equal(["enter box"], floorLog.Calls);
        // Speed after a free fall of height h is sqrt(2 * g * h), here about 6.26 m/s. The
        // tolerance absorbs the fixed step, which samples the speed slightly before or after the
        // exact moment of impact.
        float expected = MathF.Sqrt(2 * 9.81f * 2);
        Assert.InRange(boxLog.RelativeVelocities[0].Length(), expected * 0.93f, expected * 1.05f);
        // The relative velocity is the other side's minus one's own: 0 - (-6.26) is positive for
        // the box, and the floor sees the same vector negated.
        Assert.True(boxLog.RelativeVelocities[0].Y > 0, "the floor comes up at the falling box");
        Assert.Equal(-boxLog.RelativeVelocities[0], floorLog.RelativeVelocities[0]);
        Assert.Equal(1f, boxLog.Normals[0].Y, 3); // from the floor towards the box
        Assert.Equal(-1f, floorLog.Normals[0].Y, 3);
    }

    [Fact]
    public void ChildColliderContactsReachTheChildAndTheBodyObject()
    {
        using var host = PhysicsKit.Start();
        PhysicsKit.Box("floor", new(0, -0.5f), new(10, 1), body: null);
        // The body has no collider itself; the foot's collider attaches to it, so one contact must
        // be reported on two objects.
        var body = PhysicsKit.Body("body", new(0, 1), RigidbodyType2D.Dynamic);
        var bodyLog = body.AddComponent<ContactLog>();
        var foot = PhysicsKit.Box("foot", new(0, 1), new(0.5f, 0.5f), body: null, parent: body.Transform);
        var footLog = foot.AddComponent<ContactLog>();

        host.Steps(60);

        Assert.Equal(["enter floor"], bodyLog.Calls);
        Assert.Equal(["enter floor"], footLog.Calls);
    }

    [Fact]
    public void TriggerEnterAndExitFireOnceEach()
    {
        using var host = PhysicsKit.Start();
        var zone = PhysicsKit.Box("zone", new(0, 0), new(2, 2), body: null, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        // A polygon of several pieces passing through still counts as one visitor.
        var visitor = PhysicsKit.Body("visitor", new(0, 3), RigidbodyType2D.Dynamic);
        var shape = visitor.AddComponent<PolygonCollider2D>();
        // The vertex at (0, 0) dents the top edge, which makes the polygon concave and forces it
        // to be split.
        shape.Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0, 0), new(-0.5f, 0.5f)];
        var visitorLog = visitor.AddComponent<ContactLog>();
        // Fast enough that a solid zone would stop it even with continuous collision.
        visitor.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -30);

        // At 30 units a second the visitor moves about 0.6 a step, while visitor and zone together
        // are 3 high. They overlap for around five steps, so the zone cannot be skipped between
        // two steps.
        host.Steps(60);

        Assert.True(visitor.Transform.Position.Y < -20, "the visitor passed through");

        Assert.Equal(["trigger enter visitor", "trigger exit visitor"], zoneLog.Calls);
        Assert.Equal(["trigger enter zone", "trigger exit zone"], visitorLog.Calls);
    }

    [Fact]
    public void DestroyedColliderEndsItsContactsWithAnExitToTheOtherSideOnly()
    {
        using var host = PhysicsKit.Start();
        var zone = PhysicsKit.Box("zone", new(0, 0), new(4, 4), body: null, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var bomb = PhysicsKit.Circle("bomb", new(0, 0), 0.3f, RigidbodyType2D.Dynamic);
        // Without gravity the bomb stays inside the zone, so only its destruction can end the
        // contact.
        bomb.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var bombLog = bomb.AddComponent<ContactLog>();
        host.Steps(2);
        Assert.Equal(["trigger enter bomb"], zoneLog.Calls);

        bomb.Destroy();
        host.Steps(2);
        Assert.Equal(["trigger enter bomb", "trigger exit bomb"], zoneLog.Calls);
        // The destroyed object's log still holds just its enter; it gets no exit of its own.
        Assert.Equal(["trigger enter zone"], bombLog.Calls);
        Assert.Equal(1, host.Engine.Physics.BodyCount);
    }

    [Fact]
    public void ObjectDeactivatedByAnEnterGetsNoFurtherContactsOfThatStep()
    {
        using var host = PhysicsKit.Start();
        // The boxes leave a gap from -0.1 to 0.1, and the bomb of radius 0.3 falls down the
        // middle. By symmetry it meets both in the same step, which puts two enters in line for
        // it.
        var a = PhysicsKit.Box("a", new(-0.6f, 0), Vector2.One, body: null, trigger: true);
        var b = PhysicsKit.Box("b", new(0.6f, 0), Vector2.One, body: null, trigger: true);
        var bomb = PhysicsKit.Circle("bomb", new(0, 3), 0.3f, RigidbodyType2D.Dynamic);
        var log = bomb.AddComponent<ContactLog>();
        // Runs inside the first enter callback, while the second contact of that step is still to
        // be reported.
        log.OnEnter = l => l.SceneObject.SetActive(false);

        host.Steps(60);

        // Only the count is checked, since which of the two boxes comes first does not matter.
        Assert.Single(log.Calls);
        Assert.False(bomb.ActiveSelf);
    }

    [Fact]
    public void ContactsInSteadyStateAllocateNothing()
    {
        using var host = PhysicsKit.Start();
        var zone = PhysicsKit.Box("zone", new(0, 0), Vector2.One, body: null, trigger: true);
        var counter = zone.AddComponent<ContactCounter>();
        var shuttle = PhysicsKit.Box("shuttle", new(-3, 0), new(0.5f, 0.5f)).GetComponent<Rigidbody2D>()!;
        shuttle.GravityScale = 0;

        // Back and forth through the trigger. (Aether itself allocates in its continuous-collision pass
        // for solid contacts with static bodies, so the shuttle stays clear of those.)
        void Shuttle(int passes)
        {
            for (int pass = 0; pass < passes; pass++)
                for (int i = 0; i < 30; i++)
                {
                    // Set anew before each step so that nothing slows the shuttle. 30 steps at 10
                    // units a second cover about 6 units, from -3 to 3 and clear of the zone at
                    // both ends.
                    shuttle.Velocity = new Vector2(pass % 2 == 0 ? 10 : -10, 0);
                    host.Steps(1);
                }
        }

        // An even number of passes brings the shuttle back to its start at -3, so the measured
        // passes begin with a rightward crossing.
        Shuttle(400); // past the runtime's warm-up
        int before = counter.Count;
        // This counter covers the calling thread only, so it measures work done on the thread that
        // calls Steps.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Shuttle(10);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Guards against an empty pass: zero bytes would prove nothing if no contacts had
        // occurred. Ten crossings can give up to 20 calls, an enter and an exit each.
        Assert.True(counter.Count - before >= 10, $"contacts happened ({counter.Count - before})");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts into a field instead of recording text, so that the callbacks allocate nothing
    /// themselves.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int Count;

        protected internal override void OnTriggerEnter2D(Collider2D other) => Count++;

        protected internal override void OnTriggerExit2D(Collider2D other) => Count++;
    }

    [Fact]
    public void BoxesOnIgnoredLayersPassThroughEachOtherInTheirWorldOnly()
    {
        // This host is started and filled before the second one starts, because new objects go to
        // the host started last.
        using var other = PhysicsKit.Start();
        var otherGhost = PhysicsKit.Box("ghost", new(-2, 1), Vector2.One, layer: 8);
        PhysicsKit.Box("floor", new(0, -0.5f), new(10, 1), body: null, layer: 9);

        using var host = PhysicsKit.Start();
        var layers = host.Engine.Physics.Layers;
        layers.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the rule holds in both directions.
        Assert.True(layers.GetIgnoreLayerCollision(9, 8));
        Assert.False(other.Engine.Physics.Layers.GetIgnoreLayerCollision(9, 8));
        PhysicsKit.Box("floor", new(0, -0.5f), new(10, 1), body: null, layer: 9);
        var ghost = PhysicsKit.Box("ghost", new(-2, 1), Vector2.One, layer: 8);
        var solid = PhysicsKit.Box("solid", new(2, 1), Vector2.One, layer: 10);
        var ghostLog = ghost.AddComponent<ContactLog>();

        host.Steps(60);
        other.Steps(60);

        // 60 steps are about 1.2 s, a free fall of some 7 units. Boxes that land rest near 0.5,
        // half their height above the floor's top at 0.
        Assert.True(ghost.Transform.Position.Y < -3, "the ghost fell through");
        Assert.True(solid.Transform.Position.Y > 0.4f, "the other box landed");
        Assert.True(otherGhost.Transform.Position.Y > 0.4f, "the other world kept its matrix");
        Assert.Empty(ghostLog.Calls);

        // A change of layer is picked up at the next step: now it lands on the floor.
        ghost.Transform.Position = new Vector3(-2, 1, 0);
        // Clears the speed gained in the long fall, so the second drop starts from rest.
        ghost.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        ghost.Layer = 10;
        host.Steps(60);
        Assert.True(ghost.Transform.Position.Y > 0.4f);
        Assert.Equal(["enter floor"], ghostLog.Calls);
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        var layers = new LayerTable();
        Assert.Equal(2, layers.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", layers.LayerToName(4));
        Assert.Equal(-1, layers.NameToLayer("Hole"));
        layers.SetLayerName(6, "Hole");
        layers.SetLayerName(15, "InputPlayer");
        Assert.Equal(64, layers.GetMask("Hole"));
        // Layer 6 gives 1 << 6 = 64 and layer 15 gives 32768; the unknown "Nothing" adds no bit.
        Assert.Equal(64 | (1 << 15), layers.GetMask("Hole", "InputPlayer", "Nothing"));
        // Lookups after a rename see the new names; a name on two layers is the lower one's.
        layers.SetLayerName(6, "Plate");
        Assert.Equal((-1, 6), (layers.NameToLayer("Hole"), layers.NameToLayer("Plate")));
        layers.SetLayerName(3, "InputPlayer");
        Assert.Equal(3, layers.NameToLayer("InputPlayer"));
        // Clearing layer 3 must uncover the same name on layer 15. The empty name finds no layer,
        // even though layer 3 now bears it.
        layers.SetLayerName(3, "");
        Assert.Equal((15, -1), (layers.NameToLayer("InputPlayer"), layers.NameToLayer("")));
        // 40 is beyond the 32 bits of a mask; the lookup returns an empty name instead of
        // throwing.
        Assert.Equal("", layers.LayerToName(40));
        // -5 is ~(1 << 2), every layer but number 2, "Ignore Raycast".
        Assert.Equal(-5, PhysicsWorld.DefaultMask);
        layers.ResetToDefaults();
        Assert.Equal(-1, layers.NameToLayer("Hole"));
    }

    [Fact]
    public void ContactCallInThatThrowsIsLoggedAndPlayGoesOn()
    {
        using var host = PhysicsKit.Start();
        // The thrower sits on the floor and the log on the box, so the box's callback must survive
        // the failure on the other side of the same contact.
        PhysicsKit.Box("floor", new(0, -0.5f), new(10, 1), body: null).AddComponent<Thrower>();
        var box = PhysicsKit.Box("box", new(0, 1), Vector2.One);
        var log = box.AddComponent<ContactLog>();

        host.Steps(60);

        Assert.Equal(["enter floor"], log.Calls);
        Assert.True(host.LogSink.Contains("OnCollisionEnter2D of Thrower on 'floor' failed"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("boom");
    }
}
