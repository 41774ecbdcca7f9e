using nkast.Aether.Physics2D.Collision.Shapes;

namespace Anvil;

/// <summary>A rectangle collider of <see cref="Size"/> (in the object's local units) around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in local units, 1 x 1 by default.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y)); MarkGeometryDirty(); }
    }

    internal override int PieceCount => 1;

    internal override Shape CreatePiece(int index, in ShapeFrame frame) => new PolygonShape(Corners(frame), Density);

    internal override void UpdatePiece(int index, Shape shape, in ShapeFrame frame)
    {
        shape.Density = Density;
        ((PolygonShape)shape).Vertices = Corners(frame);
    }

    private nkast.Aether.Physics2D.Common.Vertices Corners(in ShapeFrame frame)
    {
        // A box smaller than the shape skin would be degenerate; keep it just above that.
        var h = Vector2.Max(size * 0.5f, new Vector2(5e-4f));
        Span<Vector2> c = [Offset + new Vector2(-h.X, -h.Y), Offset + new Vector2(h.X, -h.Y), Offset + new Vector2(h.X, h.Y), Offset + new Vector2(-h.X, h.Y)];
        return BakePolygon(c, frame);
    }
}
