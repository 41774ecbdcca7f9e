using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

// Making the Aether world again from what the scene holds. Aether keeps history that no setter reaches
// (contacts and their warm-start impulses, joint impulses, sleep timers, the broad-phase tree and its
// proxy ids); a world made again from the same bodies, poses and joints steps the same to the bit, which
// is what an exact undo needs.
public sealed partial class PhysicsWorld
{
    private bool rebuildRequested;
    private readonly List<Rigidbody2D> rebuildBodies = new();
    private readonly List<BodyMotion> rebuildMotion = new();
    private readonly List<Collider2D> rebuildColliders = new();
    private readonly List<Joint2D> rebuildJoints = new();

    /// <summary>
    /// Asks for the native world to be made again at the start of the next step, after the frame's
    /// destructions: every body keeps its exact pose and motion (and wakes), colliders and joints are made
    /// again in a fixed order (joints from the bodies' poses then), and whatever Aether remembered of
    /// the past is gone. Two worlds asked for this in the same state step alike from then on.
    /// </summary>
    public void RequestRebuild()
    {
        if (!disposed) rebuildRequested = true;
    }

    /// <summary>The exact pose and motion of <paramref name="rb"/>'s body (or of its transform while it has none).</summary>
    public BodyMotion CaptureMotion(Rigidbody2D rb)
    {
        if (rb.Body is not { } body)
        {
            var p = rb.Transform.Position;
            return new BodyMotion(new Vector2(p.X, p.Y), rb.Transform.Rotation * Mathf.Deg2Rad, rb.Velocity, rb.AngularVelocity * Mathf.Deg2Rad, false);
        }
        return new BodyMotion(body.Position.ToNumerics(), body.Rotation, body.LinearVelocity.ToNumerics(), body.AngularVelocity, body.Awake);
    }

    /// <summary>
    /// Puts <paramref name="rb"/>'s body back to <paramref name="motion"/> bit for bit and writes the pose to its
    /// transform as a step would. A body that is not in the world is left alone.
    /// </summary>
    public void RestoreMotion(Rigidbody2D rb, in BodyMotion motion)
    {
        if (disposed || rb.Body is not { } body) return;
        scanAll = true;
        body.SetTransform(motion.Position.ToAether(), motion.Angle);
        ApplyMotion(body, motion);
        // The transform follows the body exactly as after a step, so the next sync sees nothing to push.
        rb.WrittenPosition = new Vector2(float.NaN);
        WriteBack(rb, body);
        rb.SyncedStamp = TransformStamp.Of(rb.Transform);
    }

    private static void ApplyMotion(Body body, in BodyMotion motion)
    {
        if (body.BodyType == BodyType.Static) return;
        // Falling asleep zeroes the velocities; an awake body takes them as they were.
        body.Awake = motion.Awake;
        if (!motion.Awake) return;
        body.LinearVelocity = motion.Velocity.ToAether();
        body.AngularVelocity = motion.AngularVelocity;
    }

    private (World, Body) CreateNative(AVector2 gravity)
    {
        var w = new World(gravity);
        var g = w.CreateBody(AVector2.Zero, 0, BodyType.Static);
        w.ContactManager.BeginContact = contacts.OnBeginContact;
        w.ContactManager.EndContact = contacts.OnEndContact;
        w.ContactManager.PreSolve = IgnoreTriggerContacts;
        return (w, g);
    }

    private void Rebuild()
    {
        rebuildRequested = false;
        BuildPendingJoints();

        // What the old world holds, in the order it will be made again.
        rebuildBodies.Clear();
        rebuildMotion.Clear();
        foreach (var rb in rigidbodies)
        {
            rebuildBodies.Add(rb);
            rebuildMotion.Add(CaptureMotion(rb));
        }
        rebuildColliders.Clear();
        rebuildColliders.AddRange(colliders);
        rebuildJoints.Clear();
        rebuildJoints.AddRange(joints);
        // Joint slots follow the order joints came and went; the bodies they join do not.
        InsertionSort(rebuildJoints, static j => JointOrder(j));

        // Let go of every native object; the old world goes without telling anyone of its contacts.
        world.ContactManager.BeginContact = null;
        world.ContactManager.EndContact = null;
        foreach (var j in rebuildJoints)
        {
            j.Native = null;
            j.Pending = false;
            j.Slot = -1;
        }
        foreach (var c in rebuildColliders)
        {
            c.Fixtures.Clear();
            c.Body = null;
            c.AttachedRigidbody = null;
            c.OwnsBody = false;
            c.Slot = -1;
            c.Transform.CountPhysics(-1);
        }
        foreach (var rb in rebuildBodies)
        {
            rb.Body = null;
            rb.OwnColliderCount = 0;
            rb.Slot = -1;
            rb.Transform.CountPhysics(-1);
        }
        rigidbodies.Clear();
        colliders.Clear();
        joints.Clear();
        pendingJoints.Clear();
        awake.Clear();
        moved.Clear();
        (world, ground) = CreateNative(world.Gravity);
        contacts.ForgetTouching();

        for (int i = 0; i < rebuildBodies.Count; i++)
        {
            var rb = rebuildBodies[i];
            AddRigidbody(rb);
            var m = rebuildMotion[i];
            rb.Body!.SetTransform(m.Position.ToAether(), m.Angle);
            rb.WrittenPosition = m.Position;
            rb.WrittenAngle = m.Angle;
        }
        foreach (var c in rebuildColliders) AddCollider(c);
        foreach (var j in rebuildJoints) AddJoint(j);
        BuildPendingJoints();
        // Every body wakes with its motion: which ones slept depends on what touched them last (a joint
        // that went, a teleport), which is history too. Those at rest fall asleep again.
        for (int i = 0; i < rebuildBodies.Count; i++)
            if (rebuildBodies[i].Body is { } body) ApplyMotion(body, rebuildMotion[i] with { Awake = true });
        scanAll = true;
        rebuildBodies.Clear();
        rebuildMotion.Clear();
        rebuildColliders.Clear();
        rebuildJoints.Clear();
    }

    // The slots of the two bodies a joint holds, in the order the bodies are made again (the ground first).
    private static long JointOrder(Joint2D j)
    {
        long own = j.GetComponent<Rigidbody2D>()?.Slot ?? -1;
        long other = j.ConnectedBody?.Slot ?? -1;
        return ((own + 1) << 32) | (uint)(other + 1);
    }
}
