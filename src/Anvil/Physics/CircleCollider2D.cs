using nkast.Aether.Physics2D.Collision.Shapes;

namespace Anvil;

/// <summary>A circle collider of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; the larger of the
/// object's world x and y scales scales the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in local units, 0.5 by default.</summary>
    public float Radius
    {
        get => radius;
        set { radius = MathF.Abs(value); MarkGeometryDirty(); }
    }

    internal override int PieceCount => 1;

    internal override Shape CreatePiece(int index, in ShapeFrame frame)
    {
        var shape = new CircleShape(ScaledRadius(frame), Density);
        shape.Position = Center(frame, Offset);
        return shape;
    }

    internal override void UpdatePiece(int index, Shape shape, in ShapeFrame frame)
    {
        var circle = (CircleShape)shape;
        circle.Density = Density;
        circle.Radius = ScaledRadius(frame);
        circle.Position = Center(frame, Offset);
    }

    private float ScaledRadius(in ShapeFrame frame) => MathF.Max(radius * frame.MaxAbsScale, 5e-4f);
}
