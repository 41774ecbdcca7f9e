/*
 * Copies the scene's physics state once, in the constructor, into a separate Aether world that
 * Step then advances on its own. The constructor works in passes: bodies, then fixtures, then
 * mass, velocity and sleep, then hinges, because the later passes look up bodies made by the
 * first. Nothing is written back, so later changes in the scene do not reach this world. During a
 * step Aether calls back into IgnoreTriggers, which recognises triggers by the tag their fixtures
 * were given.
 */
using System.Numerics;
using Anvil;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Anvil.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Game.Bench;

/// <summary>
/// A bare Aether world holding what an engine's scene holds: a body per rigid body (and per lone
/// collider), the same shapes in the same places with the same filters, the same hinges, the same
/// motion and sleep. It is built from the scene through the engine's public API, and stepped as an
/// Aether program would step it: per-body gravity as a force, triggers as fixtures whose contacts are
/// switched off before solving (Aether's cheapest trigger; sensors allocate every step).
/// </summary>
public sealed class BareWorld
{
    /// <summary>
    /// Holds the bodies whose gravity scale is not 1. They ignore the world's gravity, so Step is
    /// where they get their share.
    /// </summary>
    private readonly List<(Body Body, float Scale)> scaledGravity = new();
    private readonly AVector2 gravity;

    public BareWorld(Engine engine)
    {
        var g = engine.Physics.Gravity;
        gravity = new AVector2(g.X, g.Y);
        World = new World(gravity);
        World.ContactManager.PreSolve = IgnoreTriggers;
        // Has no fixtures; it stands in as the second body for hinges that name no connected body.
        var ground = World.CreateBody(AVector2.Zero, 0, BodyType.Static);
        var layers = engine.Physics.Layers;

        var bodies = new Dictionary<Rigidbody2D, Body>();
        var rigidbodies = new List<Rigidbody2D>();
        engine.FindObjectsOfType(rigidbodies);
        foreach (var rb in rigidbodies)
        {
            // A skipped rigid body gets no entry in the dictionary, so the lookups below rely on
            // attached colliders and hinges naming only active, enabled ones.
            if (!rb.IsActiveAndEnabled) continue;
            var body = World.CreateBody(A(rb.Position), rb.Rotation * Mathf.Deg2Rad, rb.BodyType switch
            {
                RigidbodyType2D.Kinematic => BodyType.Kinematic,
                RigidbodyType2D.Static => BodyType.Static,
                _ => BodyType.Dynamic,
            });
            body.LinearDamping = rb.LinearDrag;
            body.AngularDamping = rb.AngularDrag;
            body.SleepingAllowed = rb.SleepingAllowed;
            body.FixedRotation = rb.FreezeRotation;
            if (rb.GravityScale != 1f)
            {
                body.IgnoreGravity = true;
                scaledGravity.Add((body, rb.GravityScale));
            }
            bodies.Add(rb, body);
        }

        var colliders = new List<Collider2D>();
        engine.FindObjectsOfType(colliders);
        foreach (var c in colliders)
        {
            if (!c.IsAttached) continue;
            Body body;
            Transform frame;
            if (c.AttachedRigidbody is { } rb) { body = bodies[rb]; frame = rb.Transform; }
            else
            {
                // A lone collider becomes its own static body at its own transform, so Shape finds
                // no relative offset or rotation for it.
                var p = c.Transform.Position;
                body = World.CreateBody(new AVector2(p.X, p.Y), c.Transform.Rotation * Mathf.Deg2Rad, BodyType.Static);
                frame = c.Transform;
            }
            var fixture = body.CreateFixture(Shape(c, frame));
            fixture.Tag = c.IsTrigger ? Trigger : null;
            fixture.Friction = c.Friction;
            fixture.Restitution = c.Bounciness;
            int layer = c.SceneObject.Layer;
            // The layer number becomes a single bit: layer 3 gives 1 << 3 = 8.
            fixture.CollisionCategories = (Category)(1 << layer);
            fixture.CollidesWith = (Category)layers.GetLayerCollisionMask(layer);
        }

        // Runs after the fixtures exist, because adding a fixture with density makes Aether
        // recompute the body's mass and would overwrite one set earlier. Awake comes last, since
        // setting a nonzero velocity wakes a body.
        foreach (var (rb, body) in bodies)
        {
            if (rb.BodyType == RigidbodyType2D.Dynamic && !rb.UseAutoMass) body.Mass = rb.Mass;
            if (rb.BodyType != RigidbodyType2D.Static)
            {
                body.LinearVelocity = A(rb.Velocity);
                body.AngularVelocity = rb.AngularVelocity * Mathf.Deg2Rad;
            }
            body.Awake = rb.IsAwake;
        }

        var hinges = new List<HingeJoint2D>();
        engine.FindObjectsOfType(hinges);
        foreach (var h in hinges)
        {
            if (!h.IsConnected || h.AttachedRigidbody is not { } own) continue;
            var a = bodies[own];
            var b = h.ConnectedBody is { } other ? bodies[other] : ground;
            // One world point is converted into each body's local frame, and the reference angle
            // makes the joint angle zero in the pose copied here.
            var anchor = A(h.WorldAnchor);
            World.Add(new RevoluteJoint(a, b, a.GetLocalPoint(ref anchor), b.GetLocalPoint(ref anchor), false)
            {
                ReferenceAngle = b.Rotation - a.Rotation,
                CollideConnected = h.EnableCollision,
            });
        }
    }

    public World World { get; }

    /// <summary>
    /// Leaves out the ground body but counts the static bodies made for lone colliders.
    /// </summary>
    public int BodyCount => World.BodyList.Count - 1;

    public int JointCount => World.JointList.Count;

    /// <summary>One step of <paramref name="dt"/> seconds, with per-body gravity applied as the world's share.</summary>
    public void Step(float dt)
    {
        // Multiplying by mass makes the acceleration independent of it: scale 0.75 and mass 2
        // under -9.81 give a force of -14.715, so -7.3575 per second squared. Sleeping bodies are
        // passed over because applying a force would wake them.
        foreach (var (body, scale) in scaledGravity)
            if (body.Awake && scale != 0f) body.ApplyForce(gravity * (scale * body.Mass));
        World.Step(dt);
    }

    private static readonly object Trigger = new();

    /// <summary>
    /// Aether enables a contact again whenever it updates it, so this has to switch trigger
    /// contacts off anew in each step.
    /// </summary>
    private static void IgnoreTriggers(Contact contact, ref Manifold oldManifold)
    {
        if (ReferenceEquals(contact.FixtureA.Tag, Trigger) || ReferenceEquals(contact.FixtureB.Tag, Trigger)) contact.Enabled = false;
    }

    /// <summary>The collider's shape in the frame of <paramref name="frame"/> (its body's transform), scaled as the engine scales it.</summary>
    private static nkast.Aether.Physics2D.Collision.Shapes.Shape Shape(Collider2D c, Transform frame)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        float bodyDegrees = frame.Rotation;
        // Undoes the body's rotation to express the offset in its frame: with the body turned 90
        // degrees, a collider one unit above it lies at (1, 0).
        var rel = Mathf.Rotate(new Vector2(t.Position.X - frame.Position.X, t.Position.Y - frame.Position.Y), -bodyDegrees);
        float angle = (t.Rotation - bodyDegrees) * Mathf.Deg2Rad;
        // Scale, then rotation, then offset: another order would skew or misplace shapes under
        // uneven scale.
        Vector2 Map(Vector2 local) => rel + Mathf.Rotate(local * scale, angle * Mathf.Rad2Deg);
        switch (c)
        {
            case CircleCollider2D circle:
                // A circle cannot become an ellipse, so the larger absolute scale wins: radius 0.5
                // under scale (2, -3) becomes 1.5.
                return new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), c.Density)
                {
                    Position = A(Map(c.Offset)),
                };
            case BoxCollider2D box:
            {
                var h = box.Size * 0.5f;
                return Polygon([c.Offset + new Vector2(-h.X, -h.Y), c.Offset + new Vector2(h.X, -h.Y), c.Offset + new Vector2(h.X, h.Y), c.Offset + new Vector2(-h.X, h.Y)], Map, c.Density);
            }
            case PolygonCollider2D polygon:
                return Polygon(polygon.Points, Map, c.Density);
            default:
                throw new NotSupportedException(c.GetType().Name);
        }
    }

    private static nkast.Aether.Physics2D.Collision.Shapes.PolygonShape Polygon(ReadOnlySpan<Vector2> points, Func<Vector2, Vector2> map, float density)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(A(map(p)));
        // Aether's polygons need counter-clockwise points, and a scale negative on one axis
        // mirrors the shape and flips its winding.
        if (!v.IsCounterClockWise()) v.Reverse();
        return new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(v, density);
    }

    private static AVector2 A(Vector2 v) => new(v.X, v.Y);
}
