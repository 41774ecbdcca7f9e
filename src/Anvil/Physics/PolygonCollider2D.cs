using nkast.Aether.Physics2D.Collision.Shapes;

namespace Anvil;

/// <summary>
/// A polygon collider from an outline of points in the object's local units (either winding).
/// Convex outlines of any size are accepted; a concave outline is split into triangles; an outline
/// that crosses itself is logged as an error and cut up as well as it goes.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private List<Vector2[]>? pieces;

    /// <summary>The outline (a copy); setting it rebuilds the shape at the next physics step.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            points = value is null ? [] : (Vector2[])value.Clone();
            pieces = null;
            MarkGeometryDirty();
        }
    }

    internal override int PieceCount => Pieces.Count;

    internal override Shape CreatePiece(int index, in ShapeFrame frame) => new PolygonShape(Bake(index, frame), Density);

    internal override void UpdatePiece(int index, Shape shape, in ShapeFrame frame)
    {
        shape.Density = Density;
        ((PolygonShape)shape).Vertices = Bake(index, frame);
    }

    private List<Vector2[]> Pieces
    {
        get
        {
            if (pieces is not null) return pieces;
            pieces = ConvexDecomposition.Split(points, out bool simple);
            if (pieces.Count == 0) Log.Error($"PolygonCollider2D on '{Name}' encloses no area and collides with nothing.");
            else if (!simple) Log.Error($"PolygonCollider2D on '{Name}' has an outline that crosses itself; its shape is approximate.");
            return pieces;
        }
    }

    private nkast.Aether.Physics2D.Common.Vertices Bake(int index, in ShapeFrame frame)
    {
        var piece = Pieces[index];
        Span<Vector2> moved = stackalloc Vector2[piece.Length];
        for (int i = 0; i < piece.Length; i++) moved[i] = piece[i] + Offset;
        return BakePolygon(moved, frame);
    }
}
