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

    protected internal override void OnEnable() => Engine.Drawing.Add(this);

    protected internal override void OnDisable() => Engine.Drawing.Remove(this);

    protected internal override void OnDestroy() => Engine.Drawing.Remove(this);

    /// <summary>Adds this frame's commands to <paramref name="list"/>.</summary>
    public abstract void Collect(DrawList list);

    /// <summary>A world-space command at this object's pose with the sorting keys filled in.</summary>
    protected DrawCommand Command(DrawKind kind)
    {
        var p = Transform.Position;
        return new DrawCommand
        {
            Kind = kind,
            Space = DrawSpace.World,
            SortingLayer = SortingLayer,
            SortingOrder = SortingOrder,
            Position = new Vector2(p.X, p.Y),
            Rotation = Transform.Rotation,
        };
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
