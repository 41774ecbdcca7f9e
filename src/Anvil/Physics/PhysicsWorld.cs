using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

/// <summary>
/// The 2D physics of an engine: an Aether world kept in sync with the scene. Each fixed step it
/// pushes transforms that game code moved into their bodies, makes pending joints, steps Aether,
/// writes body poses back to the transforms and then delivers the contact call-ins.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Mask that queries use when none is given: every layer but 2 ("Ignore Raycast").</summary>
    public const int DefaultMask = PhysicsLayers.DefaultRaycastLayers;

    // A moved transform within these of the pose last written is taken as unmoved (float round trips through parents).
    private const float PositionTolerance = 1e-5f;
    private const float AngleTolerance = 1e-6f;

    private World world;
    private Body ground;
    private readonly List<Rigidbody2D> rigidbodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Joint2D> joints = new();
    private readonly List<Collider2D> scratch = new();
    private readonly List<Joint2D> jointScratch = new();
    // Bodies awake after the last step, bodies moved by a move target, and this step's write-back frontier
    // (which, cut down to the bodies still awake, is the next step's awake set).
    private BodyList awake = new();
    private readonly List<Rigidbody2D> moved = new();
    private BodyList visiting = new();
    private readonly List<Rigidbody2D> moveTargets = new();
    private bool scanAll = true;
    private int writeMark;
    // Joints without their native joint yet (new, rebuilt, or waiting for a body).
    private readonly List<Joint2D> pendingJoints = new();
    // Transforms with bodies or colliders on or below them that changed since the last sync.
    private readonly List<Transform> changed = new();
    private int syncedMatrix = -1;
    private readonly ContactDispatcher contacts;
    private bool disposed;

    internal PhysicsWorld(Engine engine)
    {
        contacts = new ContactDispatcher(engine.Log);
        (world, ground) = NewWorld(new AVector2(0, -9.81f));
        InitQueries();
    }

    private (World, Body) NewWorld(AVector2 gravity)
    {
        var w = new World(broadPhase) { Gravity = gravity };
        var g = w.CreateBody(AVector2.Zero, 0, BodyType.Static);
        w.ContactManager.BeginContact = contacts.OnBeginContact;
        w.ContactManager.EndContact = contacts.OnEndContact;
        w.ContactManager.PreSolve = IgnoreTriggerContacts;
        return (w, g);
    }

    /// <summary>World gravity, (0, -9.81) by default.</summary>
    public Vector2 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToAether();
    }

    /// <summary>The layer names and collision matrix of this world.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>Bodies in the world (rigid bodies and the static bodies of lone colliders), for leak checks.</summary>
    public int BodyCount => world.BodyList.Count - 1 - bodiesToRemove.Count;

    /// <summary>Joints acting in the world, for leak checks.</summary>
    public int JointCount => world.JointList.Count - jointsToRemove.Count;

    /// <summary>
    /// Grows whenever a body or collider may have moved: a step that wrote a pose back, a transform with
    /// physics on or below it changed by code, a body's motion put back. Equal values mean nothing with
    /// physics has moved between them, so a check of poses can be skipped while the world sleeps.
    /// </summary>
    public long MotionVersion { get; private set; }

    /// <summary>
    /// Raised after a fixed step when something with physics moved in it or was moved by code since the step
    /// before: for components that watch poses and sleep while the world is still.
    /// </summary>
    public event Action? Moving;

    private long motionAtLastStep = -1;

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The Aether world, for tests and benchmarks.</summary>
    internal World Native => world;

    /// <summary>
    /// One fixed step: sync, joints, Aether step, write-back, contact call-ins. The frame loop calls it;
    /// a tool that plays physics on its own, without whole frames (a solver settling plates), may too.
    /// </summary>
    public void Step(float dt)
    {
        if (disposed || dt <= 0) return;
        SyncTransforms();
        BuildPendingJoints();
        if (forgetRequested) ForgetNow();
        PrepareBodies(dt);
        world.Step(dt);
        WriteBack();
        contacts.Dispatch();
        if (MotionVersion == motionAtLastStep) return;
        motionAtLastStep = MotionVersion;
        Moving?.Invoke();
    }

    /// <summary>
    /// Pushes transform changes made by game code into the world now: moved bodies are teleported,
    /// colliders pick up new scales, offsets, sizes and layers. Steps and queries call it themselves.
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        int matrix = Layers.Version;
        if (matrix != syncedMatrix)
        {
            syncedMatrix = matrix;
            for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i], matrix);
        }
        // Only what changed since the last sync, and the physics below it.
        for (int i = 0; i < changed.Count; i++)
        {
            var t = changed[i];
            t.PhysicsQueued = false;
            if (!t.SceneObject.IsDestroyed) SyncBelow(t, matrix);
        }
        changed.Clear();
    }

    /// <summary>Something with physics was moved or changed by code (a transform or a collider's shape).</summary>
    internal void Moved() => MotionVersion++;

    /// <summary>A transform with physics on or below it changed (pose, scale, parent, layer or a collider's shape).</summary>
    internal void TransformChanged(Transform t)
    {
        if (disposed) return;
        t.PhysicsQueued = true;
        changed.Add(t);
    }

    private void SyncBelow(Transform t, int matrix)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Rigidbody2D { Body: not null } rb: PushIfMoved(rb); break;
                case Collider2D { Body: not null } c: SyncCollider(c, matrix); break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.PhysicsCount > 0) SyncBelow(child, matrix);
        }
    }

    /// <summary>Brings one collider (and the body it moves with) up to date with its transforms.</summary>
    internal void SyncCollider(Collider2D c)
    {
        if (disposed || c.Body is null) return;
        if (c.AttachedRigidbody is { } rb) PushIfMoved(rb);
        SyncCollider(c, Layers.Version);
    }

    /// <summary>Releases the Aether world; the physics does nothing afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        contacts.Clear();
        world.ContactManager.BeginContact = null;
        world.ContactManager.EndContact = null;
        world.Clear();
        bodiesToRemove.Clear();
        jointsToRemove.Clear();
        rigidbodies.Clear();
        colliders.Clear();
        joints.Clear();
        pendingJoints.Clear();
        changed.Clear();
        awake.Clear();
        moveTargets.Clear();
    }

    // ---- Rigid bodies ----

    internal void AddRigidbody(Rigidbody2D rb)
    {
        if (disposed || rb.Body is not null) return;
        WorldPose(rb.Transform, out var pos, out float angle);
        var body = world.CreateBody(pos.ToAether(), angle, Rigidbody2D.ToAether(rb.BodyType));
        rb.Body = body;
        rb.ConfigureBody(body);
        rb.WrittenPosition = pos;
        rb.WrittenAngle = angle;
        scanAll = true;
        rb.SyncedStamp = TransformStamp.Of(rb.Transform);
        rb.Slot = rigidbodies.Count;
        rigidbodies.Add(rb);
        rb.Transform.CountPhysics(1);

        // Colliders below that stood on their own (or on a body further up) now belong to this one.
        scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(scratch);
        foreach (var c in scratch)
        {
            if (c.Body is null || c.AttachedRigidbody == rb || FindOwner(c) != rb) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        scratch.Clear();
        rb.ApplyMass();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        if (disposed || rb.Body is null) return;
        // Aether may wake or free bodies here; the next step looks at all of them.
        scanAll = true;
        var body = rb.Body;
        rb.KeepMotion();
        // The body's own joint and fixture lists, so a teardown of many bodies stays linear.
        jointScratch.Clear();
        for (var edge = body.JointList; edge is not null; edge = edge.Next)
            if (edge.Joint.Tag is Joint2D j && !jointScratch.Contains(j)) jointScratch.Add(j);
        foreach (var j in jointScratch) DestroyNative(j);
        jointScratch.Clear();

        scratch.Clear();
        foreach (var f in body.FixtureList)
            if (f.Tag is Collider2D c && c.AttachedRigidbody == rb && !scratch.Contains(c)) scratch.Add(c);
        // In the order they joined, as a scan of all colliders would give.
        SortBySlot(scratch);
        leaving = rb;
        try { foreach (var c in scratch) RemoveCollider(c); }
        finally { leaving = null; }

        RemoveBody(body);
        rb.Body = null;
        RemoveAt(rigidbodies, rb.Slot, static (x, i) => x.Slot = i);
        rb.Slot = -1;
        rb.Transform.CountPhysics(-1);

        // Colliders that stay active fall back to a body further up, or to their own.
        foreach (var c in scratch)
            if (c.IsActiveAndEnabled) AddCollider(c);
        scratch.Clear();
    }

    /// <summary>Teleports a body to its transform now (after game code set its position or rotation through the body).</summary>
    internal void PushPose(Rigidbody2D rb)
    {
        if (disposed || rb.Body is null) return;
        rb.SyncedStamp = 0;
        PushIfMoved(rb);
    }

    private void PushIfMoved(Rigidbody2D rb)
    {
        var t = rb.Transform;
        long stamp = TransformStamp.Of(t);
        if (stamp == rb.SyncedStamp) return;
        rb.SyncedStamp = stamp;
        WorldPose(t, out var pos, out float angle);
        if (AetherMath.Near(pos, rb.WrittenPosition, PositionTolerance) && MathF.Abs(angle - rb.WrittenAngle) <= AngleTolerance) return;
        var body = rb.Body!;
        body.SetTransform(pos.ToAether(), angle);
        Wake(body);
        WakeNeighbours(body);
        rb.WrittenPosition = pos;
        rb.WrittenAngle = angle;
    }

    /// <summary>Something outside a step may have woken a body: the next step looks at every body once.</summary>
    internal void Disturb() => scanAll = true;

    /// <summary>Asks for a move during the next step.</summary>
    internal void AddMoveTarget(Rigidbody2D rb)
    {
        if (!rb.HasMoveTarget) moveTargets.Add(rb);
        rb.HasMoveTarget = true;
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < moveTargets.Count; i++)
        {
            var rb = moveTargets[i];
            if (!rb.HasMoveTarget) continue;
            rb.HasMoveTarget = false;
            if (rb.Body is not { } body) continue;
            if (body.BodyType == BodyType.Kinematic)
            {
                body.LinearVelocity = ((rb.MoveTarget - body.Position.ToNumerics()) / dt).ToAether();
                rb.ClearVelocityAfterStep = true;
                moved.Add(rb);
            }
            else
            {
                body.SetTransform(rb.MoveTarget.ToAether(), body.Rotation);
                Wake(body);
            }
        }
        moveTargets.Clear();
        // Only awake bodies take gravity: the awake set holds them all unless something disturbed the world.
        var gravity = Gravity;
        if (scanAll)
            for (int i = 0; i < rigidbodies.Count; i++) ApplyScaledGravity(rigidbodies[i], gravity);
        else
            for (int i = 0; i < awake.Count; i++) ApplyScaledGravity(awake[i], gravity);
    }

    private static void ApplyScaledGravity(Rigidbody2D rb, Vector2 gravity)
    {
        if (rb.Body is not null && rb.BodyType == RigidbodyType2D.Dynamic) rb.ApplyScaledGravity(gravity);
    }

    /// <summary>
    /// Writes moved bodies back to their transforms. A body can only have moved in this step if it was awake
    /// before it or was woken by one that was (through a joint or a contact, which is how Aether's islands
    /// wake), so after a step that nothing outside disturbed, only the awake set and what it reaches are
    /// looked at: a world at rest costs nothing here.
    /// </summary>
    private void WriteBack()
    {
        writeMark++;
        visiting.Clear();
        if (scanAll)
        {
            scanAll = false;
            for (int i = 0; i < rigidbodies.Count; i++) Visit(rigidbodies[i]);
        }
        else
        {
            for (int i = 0; i < awake.Count; i++) Visit(awake[i]);
            for (int i = 0; i < moved.Count; i++) Visit(moved[i]);
        }
        moved.Clear();
        awake.Clear();
        // The bodies still awake move to the front, in the order visited, while what they reach joins at the end.
        int stillAwake = 0;
        for (int i = 0; i < visiting.Count; i++)
        {
            var rb = visiting[i];
            var body = rb.Body;
            if (body is null) continue;
            if (WriteBack(rb, body)) MotionVersion++;
            if (!body.Awake) continue;
            visiting.Set(stillAwake++, rb);
            for (var j = body.JointList; j is not null; j = j.Next) VisitAwake(j.Other);
            for (var c = body.ContactList; c is not null; c = c.Next) VisitAwake(c.Other);
        }
        visiting.Truncate(stillAwake);
        (awake, visiting) = (visiting, awake);
    }

    private void VisitAwake(Body? other)
    {
        if (other is { Awake: true, Tag: Rigidbody2D rb }) Visit(rb);
    }

    private void Visit(Rigidbody2D rb)
    {
        if (rb.WriteMark == writeMark || rb.Body is null || rb.BodyType == RigidbodyType2D.Static) return;
        rb.WriteMark = writeMark;
        visiting.Add(rb);
    }

    /// <summary>Writes the body's pose to its transform; false when it had not moved.</summary>
    private static bool WriteBack(Rigidbody2D rb, Body body)
    {
        if (rb.ClearVelocityAfterStep)
        {
            rb.ClearVelocityAfterStep = false;
            body.LinearVelocity = AVector2.Zero;
        }
        var p = body.Position;
        float angle = body.Rotation;
        if (p.X == rb.WrittenPosition.X && p.Y == rb.WrittenPosition.Y && angle == rb.WrittenAngle) return false;
        var t = rb.Transform;
        // Moving the body's transform moves its own colliders with it; only other physics below it needs a sync.
        bool onlyItsOwn = t.PhysicsCount == 1 + rb.OwnColliderCount;
        t.SetPose2D(new Vector2(p.X, p.Y), angle * Mathf.Rad2Deg, notifyPhysics: !onlyItsOwn);
        rb.WrittenPosition = new Vector2(p.X, p.Y);
        rb.WrittenAngle = angle;
        // Unknown until asked: a later push compares poses within the tolerance instead.
        rb.SyncedStamp = 0;
        return true;
    }

    // ---- Colliders ----

    internal void AddCollider(Collider2D c)
    {
        if (disposed || c.Body is not null) return;
        // Aether may wake or free bodies here; the next step looks at all of them.
        scanAll = true;
        var owner = FindOwner(c);
        if (owner is not null)
        {
            c.Body = owner.Body;
            c.AttachedRigidbody = owner;
            owner.OwnColliderCount++;
        }
        else
        {
            WorldPose(c.Transform, out var pos, out float angle);
            var body = world.CreateBody(pos.ToAether(), angle, BodyType.Static);
            body.Tag = c;
            c.Body = body;
            c.OwnsBody = true;
        }
        ReadFrameKey(c, out c.FrameStamp, out c.CachedScale);
        c.Frame = ComputeFrame(c);
        c.GeometryDirty = false;
        CreateFixtures(c);
        ApplyFilter(c, Layers.Version);
        c.Slot = colliders.Count;
        colliders.Add(c);
        c.Transform.CountPhysics(1);
        UpdateContinuousCollision(c.Body!);
        if (owner is not null)
        {
            owner.ApplyMass();
            Wake(owner.Body);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void RemoveCollider(Collider2D c)
    {
        if (disposed || c.Body is null) return;
        // Aether may wake or free bodies here; the next step looks at all of them.
        scanAll = true;
        var body = c.Body;
        bool dropped = Dropped(body);
        if (!dropped)
            foreach (var f in c.Fixtures) body.Remove(f);
        c.Fixtures.Clear();
        if (c.OwnsBody) RemoveBody(body);
        var owner = c.AttachedRigidbody;
        if (owner is not null) owner.OwnColliderCount--;
        c.Body = null;
        c.AttachedRigidbody = null;
        c.OwnsBody = false;
        RemoveAt(colliders, c.Slot, static (x, i) => x.Slot = i);
        c.Slot = -1;
        c.Transform.CountPhysics(-1);
        // A body that loses its colliders because it is leaving the world needs no new mass.
        if (owner?.Body is not null && owner != leaving && !dropped)
        {
            owner.ApplyMass();
            Wake(owner.Body);
            UpdateContinuousCollision(owner.Body);
        }
    }

    /// <summary>The nearest active rigid body on the collider's object or its ancestors.</summary>
    private static Rigidbody2D? FindOwner(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb?.Body is not null) return rb;
        }
        return null;
    }

    private void SyncCollider(Collider2D c, int matrix)
    {
        if (c.CachedLayer != c.SceneObject.Layer || c.CachedMatrixVersion != matrix) ApplyFilter(c, matrix);

        ReadFrameKey(c, out long stamp, out var scale);
        bool changed = c.GeometryDirty;
        if (stamp != c.FrameStamp || scale != c.CachedScale)
        {
            c.FrameStamp = stamp;
            c.CachedScale = scale;
            if (c.OwnsBody)
            {
                WorldPose(c.Transform, out var pos, out float angle);
                var body = c.Body!;
                if (!AetherMath.Near(body.Position.ToNumerics(), pos, PositionTolerance) || MathF.Abs(body.Rotation - angle) > AngleTolerance)
                {
                    body.SetTransform(pos.ToAether(), angle);
                    WakeNeighbours(body);
                }
            }
            var frame = ComputeFrame(c);
            if (!frame.Equals(c.Frame))
            {
                c.Frame = frame;
                changed = true;
            }
        }
        if (changed) RebuildShapes(c);
    }

    /// <summary>What the collider's frame depends on: the transforms between it and its body (all of them for a
    /// lone collider) and the world scale of the body's object.</summary>
    private static void ReadFrameKey(Collider2D c, out long stamp, out Vector2 scale)
    {
        if (c.OwnsBody || c.AttachedRigidbody is null)
        {
            stamp = TransformStamp.Of(c.Transform);
            scale = default;
            return;
        }
        var bodyTransform = c.AttachedRigidbody.Transform;
        stamp = c.Transform == bodyTransform ? 0 : TransformStamp.Of(c.Transform, bodyTransform);
        scale = LossyXY(bodyTransform);
    }

    private static ShapeFrame ComputeFrame(Collider2D c)
    {
        var t = c.Transform;
        var rb = c.AttachedRigidbody;
        if (c.OwnsBody || rb is null || rb.Transform == t) return new ShapeFrame(Vector2.Zero, 0, LossyXY(t));
        var bt = rb.Transform;
        var cp = t.Position;
        var bp = bt.Position;
        float bodyDegrees = bt.Rotation;
        var rel = Mathf.Rotate(new Vector2(cp.X - bp.X, cp.Y - bp.Y), -bodyDegrees);
        return new ShapeFrame(rel, (t.Rotation - bodyDegrees) * Mathf.Deg2Rad, LossyXY(t));
    }

    private void CreateFixtures(Collider2D c)
    {
        int n = c.PieceCount;
        for (int i = 0; i < n; i++)
        {
            var f = c.Body!.CreateFixture(c.CreatePiece(i, c.Frame));
            c.ApplyFixtureSettings(f);
            c.Fixtures.Add(f);
        }
    }

    private void RebuildShapes(Collider2D c)
    {
        c.GeometryDirty = false;
        var body = c.Body!;
        // Before the old fixtures go with their contacts: what touched the old shape must look again.
        WakeWithNeighbours(body);
        int n = c.PieceCount;
        if (n == c.Fixtures.Count)
        {
            // Same pieces: reshape them in place so ongoing contacts carry on.
            for (int i = 0; i < n; i++) c.UpdatePiece(i, c.Fixtures[i].Shape, c.Frame);
            body.SetTransform(body.Position, body.Rotation); // refits the broad-phase boxes
        }
        else
        {
            foreach (var f in c.Fixtures) body.Remove(f);
            c.Fixtures.Clear();
            CreateFixtures(c);
            ApplyFilter(c, Layers.Version);
        }
        if (c.AttachedRigidbody is { } rb)
        {
            rb.ApplyMass();
            Wake(body);
        }
    }

    private void ApplyFilter(Collider2D c, int matrix)
    {
        int layer = c.SceneObject.Layer;
        var category = (Category)(1 << layer);
        var mask = (Category)Layers.GetLayerCollisionMask(layer);
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
        c.CachedLayer = layer;
        c.CachedMatrixVersion = matrix;
    }

    // ---- Joints ----

    internal void AddJoint(Joint2D j)
    {
        if (disposed || j.Slot >= 0) return;
        j.Slot = joints.Count;
        joints.Add(j);
        MarkPending(j);
    }

    private void MarkPending(Joint2D j)
    {
        if (j.Pending) return;
        j.Pending = true;
        pendingJoints.Add(j);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void RemoveJoint(Joint2D j)
    {
        if (disposed || j.Slot < 0) return;
        DestroyNative(j);
        RemoveAt(joints, j.Slot, static (x, i) => x.Slot = i);
        j.Slot = -1;
    }

    /// <summary>Drops a joint's native joint so it is made again, from the current poses, at the next step.</summary>
    internal void RebuildJoint(Joint2D j)
    {
        if (disposed || j.Slot < 0) return;
        DestroyNative(j);
    }

    private void DestroyNative(Joint2D j)
    {
        var n = j.Native;
        if (n is null) return;
        j.Native = null;
        if (j.Slot >= 0) MarkPending(j);
        RemoveJoint(n);
        Wake(n.BodyA);
        Wake(n.BodyB);
    }

    /// <summary>
    /// Makes the joints enabled since the last step now, as the next step would (it wakes their bodies), so
    /// that bodies can be put to sleep or given speeds after their joints exist.
    /// </summary>
    public void MakePendingJoints()
    {
        if (disposed) return;
        SyncTransforms();
        BuildPendingJoints();
    }

    /// <summary>Makes the joints waiting for their native joint, in the order of the joint list; those still missing a body wait on.</summary>
    private void BuildPendingJoints()
    {
        if (pendingJoints.Count == 0) return;
        SortBySlot(pendingJoints);
        int kept = 0;
        for (int i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            if (j.Slot < 0 || j.Native is not null) { j.Pending = false; continue; }
            if (!j.TryBuild(ground, out Joint native))
            {
                pendingJoints[kept++] = j;
                continue;
            }
            j.Pending = false;
            world.Add(native);
            j.Native = native;
            Wake(native.BodyA);
            Wake(native.BodyB);
        }
        pendingJoints.RemoveRange(kept, pendingJoints.Count - kept);
    }

    private static void SortBySlot(List<Joint2D> list) => InsertionSort(list, static j => j.Slot);

    private static void SortBySlot(List<Collider2D> list) => InsertionSort(list, static c => c.Slot);

    /// <summary>Sorts by a key, keeping equal keys in their order, without allocating: the lists are short and mostly in order.</summary>
    internal static void InsertionSort<T>(List<T> list, Func<T, long> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            long k = key(x);
            int j = i - 1;
            for (; j >= 0 && key(list[j]) > k; j--) list[j + 1] = list[j];
            list[j + 1] = x;
        }
    }

    // ---- Helpers ----

    /// <summary>
    /// Triggers are ordinary fixtures whose contacts are switched off before Aether solves them, rather
    /// than Aether sensors: a sensor's overlap test allocates every step, the contact manifold does not,
    /// and a trigger set on a touching collider then stops pushing at once.
    /// </summary>
    /// <summary>A body of triggers only is stopped by nothing, so it needs no continuous collision (whose pass allocates in Aether).</summary>
    internal static void UpdateContinuousCollision(Body body)
    {
        bool triggersOnly = body.FixtureList.Count > 0;
        foreach (var f in body.FixtureList)
            if (f.Tag is Collider2D { IsTrigger: false }) triggersOnly = false;
        body.IgnoreCCD = triggersOnly;
    }

    private static void IgnoreTriggerContacts(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { IsTrigger: true } || contact.FixtureB.Tag is Collider2D { IsTrigger: true })
            contact.Enabled = false;
    }

    private void Wake(Body? body)
    {
        scanAll = true;
        if (body is not null && body.BodyType != BodyType.Static && !Dropped(body)) body.Awake = true;
    }

    /// <summary>Wakes a body (unless static) and everything touching or jointed to it.</summary>
    internal void WakeWithNeighbours(Body body)
    {
        Wake(body);
        WakeNeighbours(body);
    }

    /// <summary>Wakes what touches or is jointed to a teleported body: Aether does not look at sleeping bodies
    /// next to a static one, so they would stay put when it moves away.</summary>
    private void WakeNeighbours(Body body)
    {
        scanAll = true;
        for (var j = body.JointList; j is not null; j = j.Next) Wake(j.Other);
        for (var c = body.ContactList; c is not null; c = c.Next) Wake(c.Other);
    }

    private static void WorldPose(Transform t, out Vector2 position, out float angle)
    {
        var p = t.Position;
        position = new Vector2(p.X, p.Y);
        angle = t.Rotation * Mathf.Deg2Rad;
    }

    private static Vector2 LossyXY(Transform t)
    {
        var s = t.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Swap-removes item <paramref name="slot"/>, telling the moved item its new slot.</summary>
    private static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot < last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }
}
