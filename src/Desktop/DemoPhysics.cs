using Anvil;

namespace Zarvek.Desktop;

/// <summary>
/// The demo's physics: each plate is a dynamic body with a trigger collider (plates pass over each
/// other, as on the real board) and one hinge to the world at every screw through it.
/// </summary>
internal static class DemoPhysics
{
    private static readonly List<HingeJoint2D> Hinges = new();

    public static void MakePlate(SceneObject plate, ShapeRenderer look, int layer)
    {
        plate.Layer = layer;
        var body = plate.AddComponent<Rigidbody2D>();
        body.AngularDrag = 0.4f;
        Collider2D collider;
        switch (look.Shape)
        {
            case ShapeKind.Circle:
                var circle = plate.AddComponent<CircleCollider2D>();
                circle.Radius = look.Radius;
                collider = circle;
                break;
            case ShapeKind.Polygon:
                var polygon = plate.AddComponent<PolygonCollider2D>();
                polygon.Points = look.Points.ToArray();
                collider = polygon;
                break;
            default:
                var box = plate.AddComponent<BoxCollider2D>();
                box.Size = look.Size;
                collider = box;
                break;
        }
        collider.IsTrigger = true;
        foreach (var hole in look.Holes)
        {
            var hinge = plate.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(hole.X, hole.Y);
        }
        plate.AddComponent<DemoPlate>();
    }

    /// <summary>Takes out the hinges at a screw: every plate hinged there is let go.</summary>
    public static void ReleaseScrew(Engine engine, Vector2 at)
    {
        Hinges.Clear();
        engine.FindObjectsOfType(Hinges);
        foreach (var hinge in Hinges)
            if (Vector2.Distance(hinge.WorldConnectedAnchor, at) < 0.05f) hinge.Destroy();
        Hinges.Clear();
    }
}

/// <summary>A demo plate: gone once it has fallen well below the board.</summary>
public sealed class DemoPlate : Component
{
    protected override void Update()
    {
        if (Transform.Position.Y < -14f) SceneObject.Destroy();
    }
}
