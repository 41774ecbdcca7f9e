// The quick model of what a move does to the plates: a plate held by two screws or more stays where it
// is, one held by a single screw comes to rest with its centre of mass below it, one held by none falls.
// It is trusted only where nothing can get in the way: the region a swinging or falling plate sweeps
// must stay clear of every other plate of its layer (the only ones it collides with).
using System.Numerics;

namespace Zarvek.Solving;

/// <summary>One plate's shape and mass in its own frame, in world units.</summary>
internal sealed class PlateBody
{
    public required int Layer { get; init; }

    /// <summary>Centre of mass, plate frame.</summary>
    public required Vector2 CentreOfMass { get; init; }

    /// <summary>Hole centres, plate frame.</summary>
    public required Vector2[] Holes { get; init; }

    /// <summary>Convex collider pieces, plate frame.</summary>
    public required List<Vector2[]> Pieces { get; init; }

    /// <summary>Farthest collider point from the plate's origin.</summary>
    public required float Reach { get; init; }

    /// <summary>A plate that carries a bomb can blast a neighbour; the model never guesses that.</summary>
    public required bool HasBomb { get; init; }

    public Vector2 ToWorld(PlatePose pose, Vector2 local) => new Vector2(pose.X, pose.Y) + Rotate(local, pose.Degrees);

    public Vector2[] PiecesAt(PlatePose pose, int piece)
    {
        var src = Pieces[piece];
        var dst = new Vector2[src.Length];
        for (int i = 0; i < src.Length; i++) dst[i] = ToWorld(pose, src[i]);
        return dst;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}

internal static class PlateModel
{
    /// <summary>A centre of mass this close to the pivot leaves the plate where it is (a wheel on its centre).</summary>
    private const float Balanced = 0.01f;

    /// <summary>Swings from nearly upright may balance or go either way: only the physics can tell.</summary>
    private const float NearlyUpright = 170f;

    /// <summary>Angle between two looks along a swing.</summary>
    private const float SweepStep = 3f;

    /// <summary>How far below the fallen line a falling plate is followed.</summary>
    private const float FallDepth = 4f;

    /// <summary>The pose in which a plate hangs at rest from <paramref name="pivot"/>, starting from <paramref name="pose"/>; the angle it swings through.</summary>
    public static PlatePose Hang(PlateBody body, PlatePose pose, Vector2 pivot, out float swing)
    {
        var com = body.ToWorld(pose, body.CentreOfMass) - pivot;
        swing = 0f;
        if (com.Length() < Balanced) return pose;
        // Rotate about the pivot until the centre of mass points straight down.
        float now = MathF.Atan2(com.Y, com.X) * 180f / MathF.PI;
        swing = PlatePose.Normalize(-90f - now);
        if (MathF.Abs(swing) < 1e-3f) return pose;
        var origin = pivot + PlateBody.Rotate(new Vector2(pose.X, pose.Y) - pivot, swing);
        return new PlatePose(origin.X, origin.Y, PlatePose.Normalize(pose.Degrees + swing));
    }

    /// <summary>True when the swing can be left to the model: not from nearly upright.</summary>
    public static bool SwingIsPlain(float swing) => MathF.Abs(swing) < NearlyUpright;

    /// <summary>
    /// True when a plate swinging about <paramref name="pivot"/> between rest ± |<paramref name="swing"/>|
    /// (a pendulum overshoots as far past its rest as it started before it) touches none of <paramref name="others"/>.
    /// </summary>
    public static bool SwingIsClear(PlateBody body, PlatePose rest, Vector2 pivot, float swing, List<(PlateBody Body, PlatePose Pose)> others)
    {
        if (others.Count == 0) return true;
        float reach = 0f;
        foreach (var piece in body.Pieces)
            foreach (var p in piece)
                reach = MathF.Max(reach, Vector2.Distance(body.ToWorld(rest, p), pivot));
        float range = MathF.Abs(swing);
        int steps = Math.Max(1, (int)MathF.Ceiling(2f * range / SweepStep));
        // Between two looks a corner moves at most reach * step (in radians); keep that much apart.
        float margin = reach * (2f * range / steps) * MathF.PI / 180f;
        var otherPieces = new List<Vector2[]>();
        foreach (var (other, otherPose) in others)
        {
            if (Vector2.Distance(new Vector2(otherPose.X, otherPose.Y), pivot) > reach + other.Reach + margin) continue;
            // The neighbour stays put through the sweep: its pieces are placed once.
            otherPieces.Clear();
            for (int j = 0; j < other.Pieces.Count; j++) otherPieces.Add(other.PiecesAt(otherPose, j));
            for (int i = 0; i <= steps; i++)
            {
                float turn = -range + 2f * range * i / steps;
                var at = RotateAbout(rest, pivot, turn);
                if (Touches(body, at, other, otherPose, otherPieces, margin)) return false;
            }
        }
        return true;
    }

    /// <summary>True when a plate falling straight down from <paramref name="pose"/> past the fallen line touches none of <paramref name="others"/>.</summary>
    public static bool FallIsClear(PlateBody body, PlatePose pose, float fallenLine, List<(PlateBody Body, PlatePose Pose)> others)
    {
        if (others.Count == 0) return true;
        float drop = MathF.Max(0f, pose.Y - fallenLine) + body.Reach + FallDepth;
        for (int i = 0; i < body.Pieces.Count; i++)
        {
            var top = body.PiecesAt(pose, i);
            var swept = new Vector2[top.Length * 2];
            for (int k = 0; k < top.Length; k++)
            {
                swept[k] = top[k];
                swept[top.Length + k] = top[k] - new Vector2(0f, drop);
            }
            var hull = ConvexHull(swept);
            foreach (var (other, otherPose) in others)
                for (int j = 0; j < other.Pieces.Count; j++)
                    if (PlateShapes.Within(hull, other.PiecesAt(otherPose, j), Clearance)) return false;
        }
        return true;
    }

    /// <summary>Plates closer than this may touch once the physics' skin is counted.</summary>
    private const float Clearance = 0.02f;

    /// <summary>True when <paramref name="a"/> at <paramref name="poseA"/> comes within the margin of <paramref name="b"/>, whose pieces at <paramref name="poseB"/> are <paramref name="placedB"/>.</summary>
    private static bool Touches(PlateBody a, PlatePose poseA, PlateBody b, PlatePose poseB, List<Vector2[]> placedB, float margin)
    {
        if (Vector2.Distance(new Vector2(poseA.X, poseA.Y), new Vector2(poseB.X, poseB.Y)) > a.Reach + b.Reach + margin + Clearance) return false;
        for (int i = 0; i < a.Pieces.Count; i++)
        {
            var pa = a.PiecesAt(poseA, i);
            foreach (var pb in placedB)
                if (PlateShapes.Within(pa, pb, margin + Clearance)) return true;
        }
        return false;
    }

    private static PlatePose RotateAbout(PlatePose pose, Vector2 pivot, float degrees)
    {
        var origin = pivot + PlateBody.Rotate(new Vector2(pose.X, pose.Y) - pivot, degrees);
        return new PlatePose(origin.X, origin.Y, pose.Degrees + degrees);
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain).</summary>
    private static Vector2[] ConvexHull(Vector2[] points)
    {
        var pts = (Vector2[])points.Clone();
        Array.Sort(pts, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[pts.Length * 2];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        return hull[..(k - 1)];
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
