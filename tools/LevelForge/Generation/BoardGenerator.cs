using System.Numerics;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>
/// Builds one candidate level from its parameters: plates placed on a hole grid without overlaps in a
/// layer, a screw wherever every plate over a grid point has a hole there, hidden holes under plates,
/// spare and locked holes in the open, bombs over a plate of their layer. The solution is left empty:
/// the solver (or a played-out search) fills it in.
/// </summary>
public static class BoardGenerator
{
    /// <summary>Board hole centre to the edge of a plate it is not under: the hole and the pin's reach stay clear.</summary>
    public const float Clearance = 0.45f;

    /// <summary>A board hole at least this deep inside a plate is hidden under it.</summary>
    public const float CoverDepth = 0.3f;

    /// <summary>Plates of one layer are never closer than this.</summary>
    public const float LayerGap = 0.15f;

    /// <summary>Wood around the hole grid.</summary>
    public const float Border = 0.75f;

    /// <summary>The largest board that reads well in a 540x960 window between the HUD's top bar and the item bar.</summary>
    public const float MaxBoardWidth = 8f, MaxBoardHeight = 10.2f;

    public const float BombRadius = 1.2f;

    /// <summary>Plate colours, each with its own pattern in the game.</summary>
    public static readonly string[] Palette = ["#E5534B", "#4A90E2", "#5CB85C", "#F5C542", "#9B59B6", "#F39C3D", "#2EC4B6", "#F06292"];

    private static readonly string[] WoodLike = ["#F5C542", "#F39C3D"];

    private enum Site { Dead, Free, Aligned, Blocked }

    /// <summary>The candidate, or null when the parameters leave no playable board for this seed.</summary>
    public static LevelTemplate? Generate(CandidateParameters p)
    {
        var rng = new Random(p.Seed);
        var grid = new HoleGrid(p.Columns, p.Rows, p.Spacing);
        var board = BoardSize(grid);
        var plates = PlacePlates(rng, grid, board, p);
        if (plates.Count == 0) return null;

        // A plate left without a screw would fall at once, and one on a single screw off its centre would
        // swing as the level opens: take them out until every plate is held still.
        Site[] sites;
        while (true)
        {
            sites = Classify(grid, plates);
            var idle = plates.FirstOrDefault(plate => !Steady(grid, plate, sites) || Screwed(plate, sites) < p.MinScrewsPerPlate);
            if (idle is null) break;
            plates.Remove(idle);
            if (plates.Count == 0) return null;
        }

        var parking = Parking(rng, grid, plates, sites, p.ParkingHoles, p.MinScrewsPerPlate);
        if (parking.Count < p.ParkingHoles) return null;

        var free = Enumerable.Range(0, grid.Count).Where(i => sites[i] == Site.Free).ToList();
        PlateProposals.Shuffle(rng, free);
        int wanted = p.SpareHoles + p.LockedHoles + p.LockAllHoles + p.AdLockedHoles;
        if (free.Count < wanted) return null;

        var holes = new List<(int Site, HoleRecord Record)>();
        int next = 0;
        for (int i = 0; i < p.SpareHoles; i++) holes.Add((free[next++], new HoleRecord()));
        for (int i = 0; i < p.LockedHoles; i++) holes.Add((free[next++], new HoleRecord { isLocked = true }));
        for (int i = 0; i < p.LockAllHoles; i++) holes.Add((free[next++], new HoleRecord { isLockAll = true }));
        for (int i = 0; i < p.AdLockedHoles; i++) holes.Add((free[next++], new HoleRecord { adsLocked = true }));
        for (int i = 0; i < grid.Count; i++)
        {
            if (sites[i] == Site.Aligned) holes.Add((i, new HoleRecord())); // parking sites too: a hole with no screw yet
            else if (sites[i] == Site.Blocked && rng.NextDouble() < p.HiddenHoleShare) holes.Add((i, new HoleRecord()));
        }
        // Top row first, left to right: the order a reader scans the board in.
        holes.Sort((a, b) => grid.Row(b.Site) != grid.Row(a.Site) ? grid.Row(b.Site).CompareTo(grid.Row(a.Site)) : a.Site.CompareTo(b.Site));
        foreach (var (site, record) in holes)
        {
            var at = grid.Point(site);
            record.pos = [PlateProposals.Round(at.X), PlateProposals.Round(at.Y)];
        }

        var template = new LevelTemplate
        {
            name = "generated",
            note = p.Describe(),
            board = new BoardRecord { size = [board.X, board.Y] },
        };
        foreach (var (_, record) in holes) template.holes.Add(record);
        // Bottom layers first, so a screw's joints run from the lowest plate up.
        plates.Sort((a, b) => a.Layer.CompareTo(b.Layer));
        Colour(rng, plates);
        foreach (var plate in plates) template.plates.Add(Record(plate, grid));
        for (int h = 0; h < holes.Count; h++)
        {
            int site = holes[h].Site;
            if (sites[site] != Site.Aligned || parking.Contains(site)) continue;
            var screw = new ScrewRecord { hole = h };
            for (int pi = 0; pi < plates.Count; pi++)
            {
                int hi = plates[pi].Holes.IndexOf(site);
                if (hi >= 0) screw.through.Add([pi, hi]);
            }
            template.screws.Add(screw);
        }
        AddBombs(rng, p.Bombs, plates, template, holes.Select(h => h.Site).ToList());
        SpreadColours(template);
        return template;
    }

    /// <summary>
    /// Lined-up sites left without a screw, as many as <paramref name="wanted"/>, each where every plate over
    /// it stays held still by the screws it keeps.
    /// </summary>
    private static HashSet<int> Parking(Random rng, HoleGrid grid, List<PlacedPlate> plates, Site[] sites, int wanted, int minScrews)
    {
        var parking = new HashSet<int>();
        if (wanted <= 0) return parking;
        var aligned = Enumerable.Range(0, grid.Count).Where(i => sites[i] == Site.Aligned).ToList();
        PlateProposals.Shuffle(rng, aligned);
        foreach (int site in aligned)
        {
            if (parking.Count == wanted) break;
            parking.Add(site);
            if (plates.Where(pl => pl.Holes.Contains(site)).All(pl => Steady(grid, pl, sites, parking) && Screwed(pl, sites) - pl.Holes.Count(parking.Contains) >= minScrews)) continue;
            parking.Remove(site);
        }
        return parking;
    }

    private static int Screwed(PlacedPlate plate, Site[] sites) => plate.Holes.Count(h => sites[h] == Site.Aligned);

    /// <summary>Held by two screws, or by one at its centre.</summary>
    private static bool Steady(HoleGrid grid, PlacedPlate plate, Site[] sites, HashSet<int>? empty = null)
    {
        var screws = plate.Holes.Where(h => sites[h] == Site.Aligned && empty?.Contains(h) != true).ToList();
        if (screws.Count >= 2) return true;
        return screws.Count == 1 && Vector2.Distance(grid.Point(screws[0]), plate.Outline.Centroid()) < 0.15f;
    }

    private static Vector2 BoardSize(HoleGrid grid) =>
        new(PlateProposals.Round((grid.Columns - 1) * grid.Spacing + 2 * Border), PlateProposals.Round((grid.Rows - 1) * grid.Spacing + 2 * Border));

    private static List<PlacedPlate> PlacePlates(Random rng, HoleGrid grid, Vector2 board, CandidateParameters p)
    {
        var plates = new List<PlacedPlate>();
        var half = board / 2f - new Vector2(0.1f);
        int layers = Math.Clamp(p.Layers, 1, 8);
        for (int round = 0; round < p.Plates * 6 && plates.Count < p.Plates; round++)
        {
            // A few plates that fit; stacked levels take the one that shares the most with plates already there.
            var fits = new List<PlacedPlate>();
            for (int attempt = 0; attempt < 40 && fits.Count < 8; attempt++)
            {
                var plate = PlateProposals.Propose(rng, grid, p.Kinds, p.MaxScrewsPerPlate);
                if (plate is null) continue;
                var (min, max) = plate.Outline.Bounds();
                if (min.X < -half.X || min.Y < -half.Y || max.X > half.X || max.Y > half.Y) continue;
                if (!FitsGrid(grid, plate, plates)) continue;
                int layer = FreeLayer(rng, grid, plate, plates, layers, p.IsolatedLayers);
                if (layer == 0) continue;
                plate.Layer = layer;
                fits.Add(plate);
            }
            if (fits.Count == 0) continue;
            var chosen = rng.NextDouble() < p.Stacking ? fits.OrderByDescending(f => Shared(grid, f, plates)).First() : fits[0];
            plates.Add(chosen);
        }
        return plates;
    }

    /// <summary>A layer where the plate touches no other plate (with <paramref name="isolated"/>, stays out of their strips), the emptiest first; 0 when there is none.</summary>
    private static int FreeLayer(Random rng, HoleGrid grid, PlacedPlate plate, List<PlacedPlate> plates, int layers, bool isolated)
    {
        var order = Enumerable.Range(1, layers).OrderBy(l => plates.Count(x => x.Layer == l)).ThenBy(_ => rng.Next()).ToList();
        foreach (int layer in order)
        {
            var mates = plates.Where(other => other.Layer == layer);
            if (isolated ? mates.All(other => Apart(grid, plate, other)) : !mates.Any(other => other.Outline.Gap(plate.Outline) < LayerGap)) return layer;
        }
        return 0;
    }

    /// <summary>
    /// True when neither plate can swing into the other: around every hole either may hang on, the circle it
    /// sweeps (as far as its farthest corner) stays clear of every circle the other sweeps.
    /// </summary>
    private static bool Apart(HoleGrid grid, PlacedPlate a, PlacedPlate b)
    {
        foreach (var (pa, ra) in Sweeps(grid, a))
            foreach (var (pb, rb) in Sweeps(grid, b))
                if (Vector2.Distance(pa, pb) < ra + rb + LayerGap) return false;
        return true;
    }

    /// <summary>The circles a plate can sweep: one per hole, out to its farthest corner; a disc on its centre hole only turns.</summary>
    private static IEnumerable<(Vector2 Pivot, float Reach)> Sweeps(HoleGrid grid, PlacedPlate plate)
    {
        foreach (int site in plate.Holes)
        {
            var pivot = grid.Point(site);
            float reach = 0f;
            foreach (var corner in plate.Outline.Points) reach = MathF.Max(reach, Vector2.Distance(corner, pivot));
            yield return (pivot, reach);
        }
    }

    /// <summary>Grid points the plate covers that another plate covers too; shared holes count double.</summary>
    private static int Shared(HoleGrid grid, PlacedPlate plate, List<PlacedPlate> plates)
    {
        int shared = 0;
        for (int i = 0; i < grid.Count; i++)
        {
            var at = grid.Point(i);
            if (plate.Outline.SignedDistance(at) > 0) continue;
            foreach (var other in plates)
            {
                if (other.Outline.SignedDistance(at) > 0) continue;
                shared += plate.Holes.Contains(i) && other.Holes.Contains(i) ? 2 : 1;
            }
        }
        return shared;
    }

    /// <summary>No grid point sits on the plate's edge, and no hole of a plate is left on another's edge.</summary>
    private static bool FitsGrid(HoleGrid grid, PlacedPlate plate, List<PlacedPlate> placed)
    {
        for (int i = 0; i < grid.Count; i++)
        {
            float d = plate.Outline.SignedDistance(grid.Point(i));
            bool edge = d > -CoverDepth && d < Clearance;
            if (plate.Holes.Contains(i))
            {
                if (d > -PlateProposals.HoleMargin * 0.9f) return false;
                foreach (var other in placed)
                {
                    float o = other.Outline.SignedDistance(grid.Point(i));
                    if (o > -CoverDepth && o < Clearance) return false;
                }
            }
            else if (edge && placed.Any(other => other.Holes.Contains(i))) return false;
        }
        return true;
    }

    private static Site[] Classify(HoleGrid grid, List<PlacedPlate> plates)
    {
        var sites = new Site[grid.Count];
        for (int i = 0; i < grid.Count; i++)
        {
            var at = grid.Point(i);
            bool dead = false, covered = false, blocked = false;
            foreach (var plate in plates)
            {
                float d = plate.Outline.SignedDistance(at);
                bool hole = plate.Holes.Contains(i);
                if (hole) covered = true;
                else if (d <= -CoverDepth) { covered = true; blocked = true; }
                else if (d < Clearance) dead = true;
            }
            sites[i] = dead ? Site.Dead : !covered ? Site.Free : blocked ? Site.Blocked : Site.Aligned;
        }
        return sites;
    }

    private static void Colour(Random rng, List<PlacedPlate> plates)
    {
        var colours = new string[plates.Count];
        int top = plates.Max(x => x.Layer);
        for (int i = 0; i < plates.Count; i++)
        {
            var near = new HashSet<string>();
            for (int j = 0; j < i; j++)
                if (plates[i].Outline.Gap(plates[j].Outline) < 0.6f) near.Add(colours[j]);
            // Shaded for a lower layer, the oranges and yellows turn the colour of the wood.
            var allowed = plates[i].Layer == top ? Palette : Palette.Where(c => !WoodLike.Contains(c)).ToArray();
            var options = allowed.Where(c => !near.Contains(c)).ToArray();
            if (options.Length == 0) options = allowed;
            colours[i] = options[rng.Next(options.Length)];
            plates[i].Record.color = colours[i];
        }
    }

    /// <summary>
    /// Evens out the colours: each plate keeps its colour when that is among the least used so far that
    /// no plate near it has, and otherwise takes the first of those. Two plates of a small level then
    /// never share a colour and the colours of a large one are spread evenly. It draws no random number,
    /// so shipped levels can be brought to it without changing anything else.
    /// </summary>
    public static void SpreadColours(LevelTemplate template)
    {
        var outlines = template.plates.Select(pl => new Outline(PlateShapes.DrawnOutline(pl))).ToList();
        int top = template.plates.Count == 0 ? 1 : template.plates.Max(x => x.layer);
        var used = Palette.ToDictionary(c => c, _ => 0);
        for (int i = 0; i < template.plates.Count; i++)
        {
            var near = new HashSet<string>();
            for (int j = 0; j < i; j++)
                if (outlines[i].Gap(outlines[j]) < 0.6f) near.Add(template.plates[j].color);
            var allowed = template.plates[i].layer == top ? Palette : Palette.Where(c => !WoodLike.Contains(c)).ToArray();
            var options = allowed.Where(c => !near.Contains(c)).ToArray();
            if (options.Length == 0) options = allowed;
            int least = options.Min(c => used[c]);
            var pick = used.GetValueOrDefault(template.plates[i].color, -1) == least && options.Contains(template.plates[i].color)
                ? template.plates[i].color
                : options.First(c => used[c] == least);
            template.plates[i].color = pick;
            used[pick]++;
        }
    }

    private static PlateRecord Record(PlacedPlate plate, HoleGrid grid)
    {
        var r = plate.Record;
        var origin = new Vector2(r.pos[0], r.pos[1]);
        var (sin, cos) = MathF.SinCos(-r.rotation * MathF.PI / 180f);
        r.layer = plate.Layer;
        r.rotation = PlateProposals.Round(r.rotation);
        r.holes = plate.Holes.Select(site =>
        {
            var d = grid.Point(site) - origin;
            return new[] { PlateProposals.Round(d.X * cos - d.Y * sin), PlateProposals.Round(d.X * sin + d.Y * cos) };
        }).ToList();
        r.pos = [PlateProposals.Round(r.pos[0]), PlateProposals.Round(r.pos[1])];
        if (r.shape == "box") r.size = [PlateProposals.Round(r.size[0]), PlateProposals.Round(r.size[1])];
        if (r.shape == "circle") r.radius = PlateProposals.Round(r.radius);
        return r;
    }

    /// <summary>Bombs on plates that hang over another plate of their layer, with nothing of that layer in between.</summary>
    private static void AddBombs(Random rng, int count, List<PlacedPlate> plates, LevelTemplate template, List<int> holeSites)
    {
        var order = Enumerable.Range(0, plates.Count).OrderBy(_ => rng.Next()).ToList();
        foreach (int ci in order)
        {
            if (count <= 0) return;
            var carrier = plates[ci];
            if (template.plates[ci].bomb is not null) continue;
            var (cMin, cMax) = carrier.Outline.Bounds();
            var centre = carrier.Outline.Centroid();
            var below = plates.Where(q => !ReferenceEquals(q, carrier) && q.Layer == carrier.Layer)
                .Where(q => q.Outline.Bounds().Max.Y < cMin.Y && q.Outline.Bounds().Min.X + 0.3f < centre.X && q.Outline.Bounds().Max.X - 0.3f > centre.X)
                .OrderByDescending(q => q.Outline.Bounds().Max.Y).FirstOrDefault();
            if (below is null) continue;
            var at = new Vector2(centre.X, cMin.Y + 0.45f);
            if (carrier.Outline.SignedDistance(at) > -0.3f) continue;
            var origin = new Vector2(template.plates[ci].pos[0], template.plates[ci].pos[1]);
            var (sin, cos) = MathF.SinCos(-template.plates[ci].rotation * MathF.PI / 180f);
            var d = at - origin;
            template.plates[ci].bomb = new BombRecord
            {
                pos = [PlateProposals.Round(d.X * cos - d.Y * sin), PlateProposals.Round(d.X * sin + d.Y * cos)],
                radius = BombRadius,
            };
            count--;
        }
    }
}
