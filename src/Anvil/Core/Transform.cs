namespace Anvil;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. Three axes are kept;
/// the world is drawn in two (x, y, and rotation about z). World values compose position,
/// z-rotation and scale down the parent chain; rotations about x and y are carried for looks only.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;

    private static int nextId;
    private readonly int id = Interlocked.Increment(ref nextId);

    // World values computed for the chain of versions up to the root that they were computed at, so
    // reading the world pose of something that did not move costs a walk of integers, not of rotations.
    private long worldStamp;
    private Vector3 worldPosition;
    private Vector3 worldEuler;
    private Vector3 worldScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    // Bodies and colliders in the physics world on this transform or below it. Only such transforms
    // tell the physics that they changed, so syncing costs what moved, not what exists.
    internal int PhysicsCount;

    // True while waiting in the physics world's list of changed transforms.
    internal bool PhysicsQueued;

    /// <summary>The object carries a UI rectangle, which this scale scales: a change moves what the UI's hit test finds.</summary>
    internal bool ScalesUi;

    public SceneObject SceneObject { get; }

    /// <summary>Counts every change to this transform's local values (not its parents').</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set { localEulerAngles = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (ScalesUi && value != localScale) SceneObject.Engine.Ui.LayoutChanged();
            localScale = value;
            Changed();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (parent is null) return localPosition;
            RefreshWorld();
            return worldPosition;
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World Euler angles in degrees (sum down the chain).</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (parent is null) return localEulerAngles;
            RefreshWorld();
            return worldEuler;
        }
        set => LocalEulerAngles = parent is null ? value : value - parent.EulerAngles;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => EulerAngles.Z;
        set { var e = EulerAngles; EulerAngles = new Vector3(e.X, e.Y, value); }
    }

    /// <summary>World scale as the product of the scales down the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent is null) return localScale;
            RefreshWorld();
            return worldScale;
        }
    }

    /// <summary>
    /// World position and rotation about z, and the world scale, in the drawing plane: the values of
    /// <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/>, read in one pass up the chain.
    /// </summary>
    public void GetPose2D(out Vector2 position, out float rotation, out Vector2 scale)
    {
        if (parent is null)
        {
            position = new Vector2(localPosition.X, localPosition.Y);
            rotation = localEulerAngles.Z;
            scale = new Vector2(localScale.X, localScale.Y);
            return;
        }
        RefreshWorld();
        position = new Vector2(worldPosition.X, worldPosition.Y);
        rotation = worldEuler.Z;
        scale = new Vector2(worldScale.X, worldScale.Y);
    }

    /// <summary>Recomputes the world values (exactly as composed down the chain) when a version on the way up changed.</summary>
    private void RefreshWorld()
    {
        long stamp = 17;
        for (var t = this; t is not null; t = t.parent)
            stamp = unchecked((stamp * 1_000_003) ^ (((long)t.Version << 32) | (uint)t.id));
        if (stamp == worldStamp) return;
        var p = parent!;
        worldPosition = p.TransformPoint(localPosition);
        worldEuler = p.EulerAngles + localEulerAngles;
        worldScale = p.LossyScale * localScale;
        worldStamp = stamp;
    }

    /// <summary>Unit vector of the local x axis in the world.</summary>
    public Vector2 Right => Mathf.Rotate(Vector2.UnitX, Rotation);

    /// <summary>Unit vector of the local y axis in the world.</summary>
    public Vector2 Up => Mathf.Rotate(Vector2.UnitY, Rotation);

    /// <summary>Maps a point from this transform's local space to the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // On plain floats, as the inverse below, for the same reason.
        float x = local.X, y = local.Y, z = local.Z;
        for (var t = this; t is not null; t = t.parent)
        {
            var s = t.localScale;
            float a = x * s.X, b = y * s.Y;
            ref var turn = ref t.turn;
            turn.Take(t.localEulerAngles.Z);
            x = a * turn.Cos - b * turn.Sin + t.localPosition.X;
            y = a * turn.Sin + b * turn.Cos + t.localPosition.Y;
            z += t.localPosition.Z;
        }
        return new Vector3(x, y, z);
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = TransformPoint(new Vector3(local, 0));
        return new Vector2(p.X, p.Y);
    }

    // The cosine and sine of the local turn and of its opposite, kept for the angle they were taken of (to
    // the bit), so a chain of parents that do not turn costs no trigonometry: the same inputs as
    // Mathf.Rotate, so the same results to the bit.
    private TurnCache turn = TurnCache.Empty, unturn = TurnCache.Empty;

    private struct TurnCache
    {
        // Starts as a NaN's bits: a NaN angle is never taken from the cache.
        public static TurnCache Empty => new() { bits = unchecked((int)0x7FC00001) };

        private int bits;
        private float cos, sin;

        public readonly float Cos => cos;

        public readonly float Sin => sin;

        /// <summary>Makes <see cref="Cos"/> and <see cref="Sin"/> those of <paramref name="degrees"/> (kept while the angle is the same).</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public void Take(float degrees)
        {
            int b = BitConverter.SingleToInt32Bits(degrees);
            if (b != bits || float.IsNaN(degrees)) Compute(degrees, b);
        }

        private void Compute(float degrees, int b)
        {
            float r = degrees * Mathf.Deg2Rad;
            cos = MathF.Cos(r);
            sin = MathF.Sin(r);
            bits = b;
        }
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Through the chain from the root down, each level undoing its own move, turn and scale: in a loop
        // rather than a call per level, and on plain floats, which stay in registers where vectors were
        // stored and reloaded whole, as a body's pose is written back through it every step.
        int depth = 0;
        for (var t = parent; t is not null; t = t.parent) depth++;
        float x = world.X, y = world.Y, z = world.Z;
        for (int level = depth; level >= 0; level--)
        {
            var t = this;
            for (int i = 0; i < level; i++) t = t.parent!;
            ref var turn = ref t.unturn;
            turn.Take(-t.localEulerAngles.Z);
            float a = x - t.localPosition.X, b = y - t.localPosition.Y;
            x = a * turn.Cos - b * turn.Sin;
            y = a * turn.Sin + b * turn.Cos;
            // Dividing by one changes nothing, to the bit, and spares a division.
            var s = t.localScale;
            x = s.X == 1 ? x : s.X == 0 ? 0 : x / s.X;
            y = s.Y == 1 ? y : s.Y == 0 ? 0 : y / s.Y;
            z -= t.localPosition.Z;
        }
        return new Vector3(x, y, z);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Re-parents; by default the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 pos = Position, euler = EulerAngles, scale = LossyScale;
        parent?.children.Remove(this);
        if (PhysicsCount > 0) CountPhysicsAbove(-PhysicsCount);
        parent = newParent;
        newParent?.children.Add(this);
        if (PhysicsCount > 0) CountPhysicsAbove(PhysicsCount);
        SceneObject.OnParentChanged();
        if (worldPositionStays)
        {
            Position = pos;
            EulerAngles = euler;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
    }

    /// <summary>
    /// Sets the world position in the drawing plane (z kept) and the world rotation about z in one go, as
    /// the physics writes a body's pose back; the physics is told only when <paramref name="notifyPhysics"/>.
    /// </summary>
    internal void SetPose2D(Vector2 position, float degrees, bool notifyPhysics)
    {
        if (parent is null)
        {
            localPosition = new Vector3(position, localPosition.Z);
            localEulerAngles = new Vector3(localEulerAngles.X, localEulerAngles.Y, degrees);
        }
        else
        {
            var local = parent.InverseTransformPoint(new Vector3(position, 0f));
            localPosition = new Vector3(local.X, local.Y, localPosition.Z);
            // As the world-angle setter does it, so the result is the same to the bit.
            var above = parent.EulerAngles;
            var world = above + localEulerAngles;
            localEulerAngles = new Vector3(world.X, world.Y, degrees) - above;
        }
        Version++;
        if (notifyPhysics) NotifyPhysics();
    }

    /// <summary>Adds <paramref name="delta"/> physics members to this transform and every ancestor.</summary>
    internal void CountPhysics(int delta)
    {
        PhysicsCount += delta;
        CountPhysicsAbove(delta);
    }

    /// <summary>Tells the physics to look at this transform and its subtree at the next sync.</summary>
    internal void NotifyPhysics()
    {
        if (PhysicsCount == 0) return;
        var physics = SceneObject.Engine.Physics;
        physics.Moved();
        if (!PhysicsQueued) physics.TransformChanged(this);
    }

    private void CountPhysicsAbove(int delta)
    {
        for (var t = parent; t is not null; t = t.parent) t.PhysicsCount += delta;
    }

    private void Changed()
    {
        Version++;
        NotifyPhysics();
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Position among the parent's children (or among scene roots).</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
        SceneObject.Engine.Lifecycle.HierarchyChanged();
    }

    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
        SceneObject.Engine.Lifecycle.HierarchyChanged();
    }

    // Searched from the end: a destroyed parent lets go of its children last first.
    internal void DetachChild(Transform child)
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] != child) continue;
            children.RemoveAt(i);
            return;
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
