using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

/// <summary>
/// A 2D shape on a scene object. It belongs to the rigid body on its object or on the nearest
/// ancestor that has one; without any it stands on a static body of its own that follows the object's
/// transform. The shape follows the object's world scale and its pose relative to the body; changes
/// are picked up at the next physics step (or query). Disabling, deactivating or destroying the
/// collider removes it from the world at once and ends its contacts: their exit call-ins arrive after
/// the next physics step, on whichever of the two objects is still active (a destroyed or inactive
/// object gets none).
/// </summary>
public abstract class Collider2D : Component
{
    private static long nextId;

    private bool isTrigger;
    private Vector2 offset;
    private float density = 1f;
    private float friction = 0.4f;
    private float bounciness;

    // Set by the physics world while the collider is in it.
    internal readonly List<Fixture> Fixtures = new(1);
    internal Body? Body;
    internal bool OwnsBody;
    internal int Slot = -1;
    internal bool GeometryDirty;
    internal int CachedLayer = -1;
    internal int CachedMatrixVersion = -1;
    internal long FrameStamp;
    internal Vector2 CachedScale;
    internal ShapeFrame Frame;
    internal int QueryMark;

    private protected Collider2D() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Creation number; query results come in ascending order of it.</summary>
    public long Id { get; }

    /// <summary>A trigger detects overlaps (trigger call-ins, queries) but does not collide.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Body is null) return;
            // What rests on it must notice: a static body's sleeping neighbours would float on for ever.
            Engine.Physics.WakeWithNeighbours(Body);
            PhysicsWorld.UpdateContinuousCollision(Body);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; MarkGeometryDirty(); }
    }

    /// <summary>Density used for the body's mass distribution, and its mass under <see cref="Rigidbody2D.UseAutoMass"/>.</summary>
    public float Density
    {
        get => density;
        set { density = MathF.Max(0, value); MarkGeometryDirty(); }
    }

    /// <summary>Friction coefficient, 0.4 by default.</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0, value); foreach (var f in Fixtures) f.Friction = friction; }
    }

    /// <summary>Bounciness (restitution) from 0 to 1, 0 by default.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Mathf.Clamp01(value); foreach (var f in Fixtures) f.Restitution = bounciness; }
    }

    /// <summary>The rigid body this collider moves with, or null when it stands on its own static body.</summary>
    public Rigidbody2D? AttachedRigidbody { get; internal set; }

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsAttached => Body is not null;

    /// <summary>World-space box around the shape; empty at the object's position when not attached.</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (Body is null || Fixtures.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds2D(new Vector2(p.X, p.Y), Vector2.Zero);
            }
            Engine.Physics.SyncCollider(this);
            Body.GetTransform(out var xf);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var f in Fixtures)
            {
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                // Polygons carry a thin collision skin; the bounds are of the shape itself.
                float skin = f.Shape is PolygonShape ? f.Shape.Radius : 0f;
                minX = MathF.Min(minX, box.LowerBound.X + skin);
                minY = MathF.Min(minY, box.LowerBound.Y + skin);
                maxX = MathF.Max(maxX, box.UpperBound.X - skin);
                maxY = MathF.Max(maxY, box.UpperBound.Y - skin);
            }
            return Bounds2D.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
        }
    }

    /// <summary>True when the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Body is null || !Body.Enabled) return false;
        Engine.Physics.SyncCollider(this);
        var p = point.ToAether();
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Joins the physics world.</summary>
    protected internal override void OnEnable() => Engine.Physics.AddCollider(this);

    /// <summary>Leaves the physics world.</summary>
    protected internal override void OnDisable() => Engine.Physics.RemoveCollider(this);

    /// <summary>Number of convex pieces (fixtures) the shape needs.</summary>
    internal abstract int PieceCount { get; }

    /// <summary>Makes piece <paramref name="index"/> baked through <paramref name="frame"/>.</summary>
    internal abstract Shape CreatePiece(int index, in ShapeFrame frame);

    /// <summary>Rewrites an existing piece for a new frame or new settings.</summary>
    internal abstract void UpdatePiece(int index, Shape shape, in ShapeFrame frame);

    /// <summary>Polygon vertices for a list of local points, counter-clockwise in the body frame.</summary>
    internal static nkast.Aether.Physics2D.Common.Vertices BakePolygon(ReadOnlySpan<Vector2> local, in ShapeFrame frame)
    {
        var v = new nkast.Aether.Physics2D.Common.Vertices(local.Length);
        for (int i = 0; i < local.Length; i++) v.Add(frame.Map(local[i]).ToAether());
        if (!v.IsCounterClockWise()) v.Reverse();
        return v;
    }

    internal void ApplyFixtureSettings(Fixture f)
    {
        f.Tag = this;
        f.Friction = friction;
        f.Restitution = bounciness;
        f.Shape.Density = density;
    }

    /// <summary>The shape's settings changed: it is rebuilt at the next sync.</summary>
    private protected void MarkGeometryDirty()
    {
        GeometryDirty = true;
        if (Body is not null) Transform.NotifyPhysics();
    }

    internal static AVector2 Center(in ShapeFrame frame, Vector2 offset) => frame.Map(offset).ToAether();
}
