using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Anvil;

// Queries. Every query syncs moved transforms first, sees triggers as well as solid colliders, skips
// colliders whose body is not simulated, and reports each collider once. Shapes are tested as drawn:
// the thin collision skin Aether keeps around polygons does not count. Results come in ascending
// collider creation order (Collider2D.Id); ray hits by distance, then creation order. The buffer forms
// allocate nothing.
public sealed partial class PhysicsWorld
{
    // Longest ray cast; longer (or infinite) distances are cut to it.
    private const float MaxRayLength = 1e5f;

    private readonly List<Collider2D> hits = new(16);
    private readonly List<RaycastHit2D> rayHits = new(16);
    private QueryReportFixtureDelegate pointQuery = null!;
    private QueryReportFixtureDelegate circleQuery = null!;
    private RayCastReportFixtureDelegate rayQuery = null!;
    private float queryRadius;
    private ATransform queryTransform;
    private AVector2 queryPoint;
    private int queryMask;
    private int queryMark;
    private float rayLength;

    private void InitQueries()
    {
        pointQuery = OnPointFixture;
        circleQuery = OnCircleFixture;
        rayQuery = OnRayFixture;
    }

    /// <summary>The first collider (lowest <see cref="Collider2D.Id"/>) containing the point on the masked layers, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultMask)
    {
        CollectPoint(point, layerMask);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders containing the point, in ascending <see cref="Collider2D.Id"/>;
    /// returns how many were written (at most the buffer's length).</summary>
    public int OverlapPointAll(Vector2 point, Collider2D[] results, int layerMask = DefaultMask)
    {
        CollectPoint(point, layerMask);
        return CopyHits(results);
    }

    /// <summary>Replaces the contents of <paramref name="results"/> with the colliders containing the point; returns their number.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = DefaultMask)
    {
        CollectPoint(point, layerMask);
        return CopyHits(results);
    }

    /// <summary>The colliders containing the point, as a new array (allocates; prefer a buffer form in per-frame code).</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultMask)
    {
        CollectPoint(point, layerMask);
        return hits.ToArray();
    }

    /// <summary>
    /// The first collider (lowest <see cref="Collider2D.Id"/>) overlapping the circle, or null. A collider
    /// overlaps when its outline comes within <paramref name="radius"/> of <paramref name="center"/>
    /// (touching counts); the 0.01 collision skin Aether keeps around polygons does not.
    /// </summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultMask)
    {
        CollectCircle(center, radius, layerMask);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the circle, in ascending <see cref="Collider2D.Id"/>;
    /// returns how many were written.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, Collider2D[] results, int layerMask = DefaultMask)
    {
        CollectCircle(center, radius, layerMask);
        return CopyHits(results);
    }

    /// <summary>Replaces the contents of <paramref name="results"/> with the colliders overlapping the circle; returns their number.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultMask)
    {
        CollectCircle(center, radius, layerMask);
        return CopyHits(results);
    }

    /// <summary>The colliders overlapping the circle, as a new array (allocates).</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultMask)
    {
        CollectCircle(center, radius, layerMask);
        return hits.ToArray();
    }

    /// <summary>
    /// The nearest collider along the ray. Colliders containing the origin are hit first, at distance 0
    /// (so a zero-length ray, or a zero direction, finds the collider under the origin). No hit gives a
    /// result whose <see cref="RaycastHit2D.Collider"/> is null.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultMask)
    {
        CollectRay(origin, direction, distance, layerMask);
        return rayHits.Count > 0 ? rayHits[0] : default;
    }

    /// <summary>Fills <paramref name="results"/> with every collider along the ray, nearest first; returns how many were written.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, RaycastHit2D[] results, int layerMask = DefaultMask)
    {
        CollectRay(origin, direction, distance, layerMask);
        int n = Math.Min(results.Length, rayHits.Count);
        for (int i = 0; i < n; i++) results[i] = rayHits[i];
        return n;
    }

    /// <summary>Every collider along the ray, nearest first, as a new array (allocates).</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultMask)
    {
        CollectRay(origin, direction, distance, layerMask);
        return rayHits.ToArray();
    }

    private void CollectPoint(Vector2 point, int layerMask)
    {
        SyncTransforms();
        BeginQuery(layerMask);
        queryPoint = point.ToAether();
        var box = new AABB(queryPoint - new AVector2(1e-4f), queryPoint + new AVector2(1e-4f));
        world.QueryAABB(pointQuery, ref box);
        SortById(hits);
    }

    private void CollectCircle(Vector2 center, float radius, int layerMask)
    {
        SyncTransforms();
        BeginQuery(layerMask);
        radius = MathF.Max(0, radius);
        queryRadius = radius;
        queryTransform = new ATransform(center.ToAether(), 0f);
        var c = center.ToAether();
        var box = new AABB(c - new AVector2(radius + 1e-4f), c + new AVector2(radius + 1e-4f));
        world.QueryAABB(circleQuery, ref box);
        SortById(hits);
    }

    private void CollectRay(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        CollectPoint(origin, layerMask); // marks the colliders containing the origin
        rayHits.Clear();
        foreach (var c in hits) rayHits.Add(new RaycastHit2D(c, origin, Vector2.Zero, 0f));
        float length = direction.Length();
        if (length <= 0 || !(distance > 0)) return;
        var dir = direction / length;
        rayLength = MathF.Min(distance, MaxRayLength);
        int before = rayHits.Count;
        world.RayCast(rayQuery, origin.ToAether(), (origin + dir * rayLength).ToAether());
        SortRayHits(before);
        // A collider of several pieces keeps only its nearest hit.
        queryMark++;
        for (int i = before; i < rayHits.Count;)
        {
            var c = rayHits[i].Collider!;
            if (c.QueryMark == queryMark) { rayHits.RemoveAt(i); continue; }
            c.QueryMark = queryMark;
            i++;
        }
    }

    private void BeginQuery(int layerMask)
    {
        hits.Clear();
        queryMask = layerMask;
        queryMark++;
    }

    private bool Accept(Fixture f, out Collider2D collider)
    {
        collider = (f.Tag as Collider2D)!;
        return collider is not null && collider.QueryMark != queryMark && (queryMask & (1 << collider.SceneObject.Layer)) != 0;
    }

    private bool OnPointFixture(Fixture f)
    {
        if (Accept(f, out var c) && f.TestPoint(ref queryPoint))
        {
            c.QueryMark = queryMark;
            hits.Add(c);
        }
        return true;
    }

    private bool OnCircleFixture(Fixture f)
    {
        if (!Accept(f, out var c)) return true;
        f.Body.GetTransform(out var xf);
        bool overlaps = f.Shape switch
        {
            PolygonShape polygon => PolygonWithin(polygon, ref xf, queryTransform.p, queryRadius),
            CircleShape circle => CircleWithin(circle, ref xf, queryTransform.p, queryRadius),
            _ => false,
        };
        if (overlaps)
        {
            c.QueryMark = queryMark;
            hits.Add(c);
        }
        return true;
    }

    /// <summary>
    /// True when the polygon's own outline comes within <paramref name="radius"/> of the point (touching counts).
    /// Aether's collision skin around polygons (0.01) is left out: a query sees the shape as drawn.
    /// </summary>
    private static bool PolygonWithin(PolygonShape polygon, ref ATransform xf, AVector2 point, float radius)
    {
        var local = ATransform.Divide(point, ref xf).ToNumerics();
        var v = polygon.Vertices;
        var n = polygon.Normals;
        bool inside = true;
        for (int i = 0; i < v.Count; i++)
            if (Vector2.Dot(n[i].ToNumerics(), local - v[i].ToNumerics()) > 0) { inside = false; break; }
        if (inside) return true;
        float r2 = radius * radius;
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i].ToNumerics();
            var ab = v[i + 1 < v.Count ? i + 1 : 0].ToNumerics() - a;
            float t = Vector2.Dot(local - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f);
            if (Vector2.DistanceSquared(local, a + ab * Math.Clamp(t, 0f, 1f)) <= r2) return true;
        }
        return false;
    }

    private static bool CircleWithin(CircleShape circle, ref ATransform xf, AVector2 point, float radius)
    {
        var centre = ATransform.Multiply(circle.Position, ref xf).ToNumerics();
        float reach = circle.Radius + radius;
        return Vector2.DistanceSquared(centre, point.ToNumerics()) <= reach * reach;
    }

    private float OnRayFixture(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        // Colliders containing the origin were reported already.
        if (!Accept(f, out var c)) return -1;
        rayHits.Add(new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * rayLength));
        return 1;
    }

    private int CopyHits(Collider2D[] results)
    {
        int n = Math.Min(results.Length, hits.Count);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    private int CopyHits(List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < hits.Count; i++) results.Add(hits[i]);
        return hits.Count;
    }

    private static void SortById(List<Collider2D> list) => InsertionSort(list, static c => c.Id);

    private void SortRayHits(int from)
    {
        for (int i = from + 1; i < rayHits.Count; i++)
        {
            var x = rayHits[i];
            int j = i - 1;
            for (; j >= from && Before(x, rayHits[j]); j--) rayHits[j + 1] = rayHits[j];
            rayHits[j + 1] = x;
        }
    }

    private static bool Before(in RaycastHit2D a, in RaycastHit2D b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider!.Id < b.Collider!.Id);
}
