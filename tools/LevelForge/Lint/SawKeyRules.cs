// The lint's saws and keys: each names a piece that exists and can act. A saw holds a real plate,
// has a cut line that crosses that plate, and does not wait under the plate it holds (that plate
// cannot leave while held, so the saw would wait for ever). A key opens a locked hole and lies clear
// of every plate at the start (a plate already on it would fire it before the first move).
using System.Numerics;
using Zarvek;

namespace LevelForge;

internal static class SawKeyRules
{
    /// <summary>Points along a cut line tried against the plate's outline.</summary>
    private const int LineSamples = 16;

    public static void SawsCanCut(LevelTemplate template, List<LintFinding> findings)
    {
        for (int s = 0; s < template.saws.Count; s++)
        {
            var saw = template.saws[s];
            if (saw.plate < 0 || saw.plate >= template.plates.Count)
            {
                findings.Add(new(LevelLint.SawCannotCut, $"saw {s} holds plate {saw.plate}, which does not exist"));
                continue;
            }
            if (saw.from is not { Length: >= 2 } || saw.to is not { Length: >= 2 })
            {
                findings.Add(new(LevelLint.SawCannotCut, $"saw {s} has no cut line ('from' and 'to')"));
                continue;
            }
            var plate = template.plates[saw.plate];
            var outline = PlateShapes.DrawnOutline(plate);
            int layer = saw.layer ?? plate.layer;
            if (plate.layer >= layer && PlateShapes.Contains(outline, PlateShapes.Vec(saw.pos)))
                findings.Add(new(LevelLint.SawCannotCut, $"saw {s} waits under plate {saw.plate}, the plate it holds: it would never cut"));
            if (!Crosses(outline, PlateShapes.Vec(saw.from), PlateShapes.Vec(saw.to)))
                findings.Add(new(LevelLint.SawCannotCut, $"saw {s}'s cut line does not cross plate {saw.plate}"));
        }
    }

    public static void KeysCanOpen(LevelTemplate template, List<LintFinding> findings)
    {
        for (int k = 0; k < template.keys.Count; k++)
        {
            var key = template.keys[k];
            if (key.hole < 0 || key.hole >= template.holes.Count)
            {
                findings.Add(new(LevelLint.KeyCannotOpen, $"key {k} opens hole {key.hole}, which does not exist"));
                continue;
            }
            if (!template.holes[key.hole].isLocked)
                findings.Add(new(LevelLint.KeyCannotOpen, $"key {k} opens hole {key.hole}, which is not locked"));
            var at = PlateShapes.Vec(key.pos);
            for (int p = 0; p < template.plates.Count; p++)
            {
                var outline = PlateShapes.DrawnOutline(template.plates[p]);
                if (!PlateShapes.Contains(outline, at) && PlateShapes.DistanceToEdge(outline, at) >= LevelBuilder.KeyRadius) continue;
                findings.Add(new(LevelLint.KeyCannotOpen, $"key {k} touches plate {p} at the start: it would open hole {key.hole} before any move"));
            }
        }
    }

    private static bool Crosses(Vector2[] outline, Vector2 from, Vector2 to)
    {
        for (int i = 0; i <= LineSamples; i++)
            if (PlateShapes.Contains(outline, Vector2.Lerp(from, to, i / (float)LineSamples))) return true;
        return false;
    }
}
