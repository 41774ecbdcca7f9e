// The lint's geometry: holes inside their plates, screws through holes that line up, and no two
// plates of one depth layer (which collide with each other) overlapping where they are authored.
using System.Numerics;
using Zarvek;

namespace LevelForge;

internal static class GeometryRules
{
    /// <summary>Radius of a plate hole in board units: what is drawn and what the hole's collider covers.</summary>
    public const float HoleRadius = LevelBuilder.PlateHoleLookRadius;

    /// <summary>How far off a screw's plate hole may sit from its board hole, in board units (the pin's tolerance in world units).</summary>
    public const float LineUpTolerance = ScrewPlayerInput.AlignTolerance / ScrewBoard.BoardScale;

    /// <summary>Deeper than this (board units) two plates of one layer overlap; less is touching.</summary>
    public const float OverlapTolerance = 0.02f;

    /// <summary>Slack for the outline's corners standing in for curves.</summary>
    private const float Slack = 1e-3f;

    public static void HolesInsidePlates(LevelTemplate template, List<LintFinding> findings)
    {
        for (int p = 0; p < template.plates.Count; p++)
        {
            var plate = template.plates[p];
            var outline = PlateShapes.DrawnOutline(plate);
            for (int h = 0; h < plate.holes.Count; h++)
            {
                var centre = PlateShapes.HoleCentre(plate, h)!.Value;
                bool inside = PlateShapes.Contains(outline, centre);
                float margin = inside ? PlateShapes.DistanceToEdge(outline, centre) : 0f;
                if (inside && margin + Slack >= HoleRadius) continue;
                var where = inside
                    ? $"reaches {HoleRadius - margin:0.00} past the edge"
                    : "has its centre outside the shape";
                findings.Add(new(LevelLint.HoleOutsidePlate,
                    $"plate {p} hole {h} at ({centre.X:0.##}, {centre.Y:0.##}) {where} (hole radius {HoleRadius:0.##})"));
            }
        }
    }

    public static void ScrewsLinedUp(LevelTemplate template, List<LintFinding> findings)
    {
        for (int s = 0; s < template.screws.Count; s++)
        {
            var screw = template.screws[s];
            if (screw.hole < 0 || screw.hole >= template.holes.Count)
            {
                findings.Add(new(LevelLint.ScrewNotLinedUp, $"screw {s} sits in hole {screw.hole}, which does not exist"));
                continue;
            }
            var board = PlateShapes.Vec(template.holes[screw.hole].pos);
            foreach (var pair in screw.through)
            {
                int p = pair is { Length: > 0 } ? pair[0] : -1, h = pair is { Length: > 1 } ? pair[1] : -1;
                var centre = p >= 0 && p < template.plates.Count ? PlateShapes.HoleCentre(template.plates[p], h) : null;
                if (centre is null)
                {
                    findings.Add(new(LevelLint.ScrewNotLinedUp, $"screw {s} passes through plate {p} hole {h}, which does not exist"));
                    continue;
                }
                float off = Vector2.Distance(board, centre.Value);
                if (off > LineUpTolerance)
                    findings.Add(new(LevelLint.ScrewNotLinedUp,
                        $"screw {s} in hole {screw.hole}: plate {p} hole {h} is {off:0.000} off (at most {LineUpTolerance:0.000})"));
            }
        }
    }

    public static void NoOverlapsWithinLayers(LevelTemplate template, List<LintFinding> findings)
    {
        var pieces = new List<Vector2[]>[template.plates.Count];
        for (int p = 0; p < pieces.Length; p++) pieces[p] = PlateShapes.ColliderPieces(template.plates[p]);
        for (int a = 0; a < pieces.Length; a++)
            for (int b = a + 1; b < pieces.Length; b++)
            {
                if (template.plates[a].layer != template.plates[b].layer) continue;
                float depth = Deepest(pieces[a], pieces[b]);
                if (depth > OverlapTolerance)
                    findings.Add(new(LevelLint.PlatesOverlap,
                        $"plates {a} and {b} on layer {template.plates[a].layer} overlap by {depth:0.00}"));
            }
    }

    private static float Deepest(List<Vector2[]> a, List<Vector2[]> b)
    {
        float best = 0f;
        foreach (var pa in a)
            foreach (var pb in b)
                best = MathF.Max(best, PlateShapes.Penetration(pa, pb));
        return best;
    }
}
