namespace Anvil;

/// <summary>
/// Base of the world renderers: a component that draws its object in world space while it is
/// active and enabled, ordered by <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>.
/// </summary>
public abstract class Renderer : Component, IDrawable
{
    /// <summary>Coarse draw order: higher layers paint over lower ones.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Draw order within a sorting layer.</summary>
    public int SortingOrder { get; set; }

    // This renderer's place in its engine's drawing registry while registered; -1 when not.
    internal int DrawSlot = -1;

    protected internal override void OnEnable() => Engine.Drawing.Add(this);

    protected internal override void OnDisable() => Engine.Drawing.Remove(this);

    protected internal override void OnDestroy() => Engine.Drawing.Remove(this);

    /// <summary>Adds this frame's commands to <paramref name="list"/>.</summary>
    public abstract void Collect(DrawList list);

    /// <summary>A world-space command at this object's pose with the sorting keys filled in.</summary>
    protected DrawCommand Command(DrawKind kind)
    {
        Transform.GetPose2D(out var position, out float rotation, out _);
        return new DrawCommand
        {
            Kind = kind,
            Space = DrawSpace.World,
            SortingLayer = SortingLayer,
            SortingOrder = SortingOrder,
            Position = position,
            Rotation = rotation,
        };
    }

    /// <summary>
    /// Adds a world-space command at <paramref name="pose"/> with the sorting keys filled in, to be
    /// filled further in place (good until the next command is added).
    /// </summary>
    protected ref DrawCommand Add(DrawList list, DrawKind kind, in Pose2D pose)
    {
        ref var c = ref list.Append();
        c.Kind = kind;
        c.SortingLayer = SortingLayer;
        c.SortingOrder = SortingOrder;
        c.Position = pose.Position;
        c.Rotation = pose.Rotation;
        return ref c;
    }

    /// <summary>This object's world pose and scale in the drawing plane, read once for all of a frame's commands.</summary>
    protected Pose2D Pose
    {
        get
        {
            Transform.GetPose2D(out var position, out float rotation, out var scale);
            return new Pose2D(position, rotation, scale);
        }
    }

    /// <summary>The object's world scale in the drawing plane.</summary>
    protected Vector2 Scale2D
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(s.X, s.Y);
        }
    }
}

/// <summary>A world pose in the drawing plane: position, rotation about z in degrees and scale.</summary>
public readonly record struct Pose2D(Vector2 Position, float Rotation, Vector2 Scale);
