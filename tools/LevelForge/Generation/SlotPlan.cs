namespace LevelForge.Generation;

/// <summary>The two shipped series and where their level files live.</summary>
public enum Series { Catalogue, Hard }

/// <summary>What a kept level must measure for one slot of a series.</summary>
public readonly record struct TargetBand(int MinMoves, int MaxMoves, double MinDeadEndShare)
{
    /// <summary>In the band; a dead-end share not measured (NaN) is not held against the level.</summary>
    public bool Holds(int moves, double deadEndShare) => moves >= MinMoves && moves <= MaxMoves && !(deadEndShare < MinDeadEndShare);

    public override string ToString() => MinDeadEndShare > 0 ? $"{MinMoves}-{MaxMoves} moves, dead ends >= {MinDeadEndShare:P0}" : $"{MinMoves}-{MaxMoves} moves";
}

/// <summary>
/// The difficulty curve: the target band of each generated slot and the parameters its candidates are
/// drawn from. Catalogue levels climb from 8 to 24 moves with a spike a quarter harder on every fifth
/// level (30 at the last) and an easier one after it; hard levels climb from 15 to 45 with a rising share of dead ends.
/// </summary>
public static class SlotPlan
{
    public const int FirstCatalogueSlot = 12, LastCatalogueSlot = 85;
    public const int FirstHardSlot = 4, LastHardSlot = 40;

    /// <summary>About the most screws a readable board holds.</summary>
    public const int MostScrews = 34;

    /// <summary>The series and number of a level file by its folder and name ("HardLevels/Level 7.json"), or null.</summary>
    public static (Series Series, int Number)? SlotOf(string file)
    {
        var folder = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(file)));
        var name = Path.GetFileNameWithoutExtension(file);
        if (!name.StartsWith("Level ", StringComparison.Ordinal) || !int.TryParse(name[6..], out int n)) return null;
        if (folder == Folder(Series.Catalogue)) return (Series.Catalogue, n);
        if (folder == Folder(Series.Hard)) return (Series.Hard, n);
        return null;
    }

    public static string Folder(Series series) => series == Series.Catalogue ? "ScrewNewLevelPrefab" : "HardLevels";

    /// <summary>Catalogue slots that teach the items with levels made by hand; the generator leaves them alone.</summary>
    public static readonly int[] HandMadeSlots = [13, 15, 17, 19];

    public static IEnumerable<int> Slots(Series series) => series == Series.Catalogue
        ? Enumerable.Range(FirstCatalogueSlot, LastCatalogueSlot - FirstCatalogueSlot + 1).Except(HandMadeSlots)
        : Enumerable.Range(FirstHardSlot, LastHardSlot - FirstHardSlot + 1);

    /// <summary>The minimum moves the curve asks of a slot.</summary>
    public static double TargetMoves(Series series, int slot)
    {
        if (series == Series.Hard) return 15 + 30.0 * (slot - FirstHardSlot) / (LastHardSlot - FirstHardSlot);
        double t = 8 + 16.0 * (slot - FirstCatalogueSlot) / (LastCatalogueSlot - FirstCatalogueSlot);
        // Every fifth level is a spike, the one after it a breather.
        return slot % 5 == 0 ? t * 1.25 : slot % 5 == 1 ? t * 0.8 : t;
    }

    public static TargetBand Band(Series series, int slot)
    {
        double t = TargetMoves(series, slot);
        int tolerance = Math.Max(1, (int)Math.Round(t * 0.1));
        int centre = (int)Math.Round(t);
        int least = centre - tolerance;
        // The curve's last spike reaches 30 moves at least.
        if (series == Series.Catalogue && slot == LastCatalogueSlot) least = Math.Max(least, 30);
        // The hard series ends at 45 moves at least.
        if (series == Series.Hard && slot == LastHardSlot) least = Math.Max(least, 45);
        // Later hard levels punish a careless move more: the floor on dead ends rises from 5 % to 40 %.
        double deadEnds = series == Series.Hard ? 0.05 + 0.35 * (slot - FirstHardSlot) / (LastHardSlot - FirstHardSlot) : 0;
        return new TargetBand(least, Math.Max(least, centre + tolerance), deadEnds);
    }

    /// <summary>Parameters for one candidate of a slot, drawn with <paramref name="rng"/> around what the target needs.</summary>
    public static CandidateParameters Parameters(Series series, int slot, int seed, Random rng)
    {
        double t = TargetMoves(series, slot);
        float spacing = t < 12 ? 1.25f : t < 18 ? 1.15f : t < 24 ? 1.05f : 1.0f;
        int maxColumns = (int)((BoardGenerator.MaxBoardWidth - 2 * BoardGenerator.Border) / spacing + 0.01f) + 1;
        int maxRows = (int)((BoardGenerator.MaxBoardHeight - 2 * BoardGenerator.Border) / spacing + 0.01f) + 1;
        int columns = Math.Clamp(maxColumns - rng.Next(2) - (t < 10 ? 1 : 0), 4, maxColumns);
        int rows = Math.Clamp(maxRows - rng.Next(3) - (t < 10 ? 1 : 0), 5, maxRows);
        int layers = Math.Clamp((int)(1 + t / 5) + rng.Next(-1, 2), 1, 8);
        bool hard = series == Series.Hard;
        bool parks = Parks(series, t);
        var plain = new CandidateParameters
        {
            Seed = seed,
            Columns = columns,
            Rows = rows,
            Spacing = spacing,
            Plates = Math.Max(2, (int)Math.Round(t / (t < 15 ? 2.3 : 1.4)) + rng.Next(-1, 2)),
            Layers = layers,
            Kinds = Kinds(hard ? 85 : slot, rng),
            MaxScrewsPerPlate = 2 + rng.Next(hard && t >= 30 ? 4 : 3),
            SpareHoles = hard ? (Parks(series, t) ? rng.Next(2) : 1 + (int)(t / 12) + rng.Next(2)) : 2 + (int)(t / 6) + rng.Next(2),
            // Fewer lined-up holes to park in as the series climbs: a parked screw more often blocks.
            ParkingHoles = Parks(series, t) ? 2 + rng.Next(t < 33 ? 2 + (int)(t / 10) : 2) : 0,
            HiddenHoleShare = (float)rng.NextDouble(),
            Stacking = 0.3f + 0.7f * (float)rng.NextDouble(),
            LockedHoles = slot >= 14 && rng.Next(4) == 0 ? 1 : 0,
            LockAllHoles = slot >= 16 && rng.Next(5) == 0 ? 1 : 0,
            AdLockedHoles = slot >= 18 && rng.Next(5) == 0 ? 1 : 0,
            Bombs = (hard || slot >= 22) && rng.Next(4) == 0 ? 1 : 0,
        };
        if (!parks) return plain;
        // Parking boards are crowded: as many screws as fit, few holes in the open, most of them hidden.
        return plain with
        {
            Spacing = 1.0f,
            Columns = maxColumns,
            Rows = maxRows - rng.Next(2),
            Plates = plain.Plates + 8,
            Layers = 8,
            IsolatedLayers = true,
            MaxScrewsPerPlate = 4 + rng.Next(2),
            MinScrewsPerPlate = 2 + rng.Next(2),
            SpareHoles = 0,
            HiddenHoleShare = 0.2f * (float)rng.NextDouble(),
            Bombs = 0,
        };
    }

    /// <summary>
    /// The trap wheels of a hard slot's board, each on a centre and a rim screw: one in each top corner, or on
    /// the last slots one in a top corner (a wheel's cells hold no bar hole, and two take too many of them for
    /// those slots' moves). Their rims face the middle, so a wheel that swings hangs over the bars' top holes.
    /// </summary>
    public static List<TrapWheel> TrapWheels(int slot, Random rng)
    {
        var left = new TrapWheel(-2, 3, 1);
        var right = new TrapWheel(2, 3, -1);
        if (slot <= LastTwoWheelSlot) return [left, right];
        return [rng.Next(2) == 0 ? left : right];
    }

    /// <summary>The first hard slot with trap wheels.</summary>
    public const int FirstTrapSlot = 27;

    /// <summary>The last hard slot whose board carries two trap wheels.</summary>
    public const int LastTwoWheelSlot = 38;

    /// <summary>Where the wheels come in, the level shows a hint under the board.</summary>
    public static bool TeachesWheels(int slot) => slot == FirstTrapSlot;

    /// <summary>
    /// Hard levels past what one move a screw reaches on a readable board start with few holes in the
    /// open and some lined-up plate holes to park screws in.
    /// </summary>
    public static bool Parks(Series series, double targetMoves) => series == Series.Hard && targetMoves >= 24;

    /// <summary>Shapes come in one after another along the catalogue; later levels mix a few of them.</summary>
    private static PlateKinds Kinds(int slot, Random rng)
    {
        var open = new List<PlateKinds> { PlateKinds.Bar };
        if (slot >= 14) open.Add(PlateKinds.Circle);
        if (slot >= 18) open.Add(PlateKinds.Triangle);
        if (slot >= 23) open.Add(PlateKinds.Polygon);
        if (slot >= 28) open.Add(PlateKinds.LShape);
        if (slot >= 33) open.Add(PlateKinds.TShape);
        var kinds = PlateKinds.Bar;
        foreach (var kind in open)
            if (rng.Next(2) == 0) kinds |= kind;
        // The newest shape is on show in the level that brings it in.
        kinds |= open[^1];
        return kinds;
    }
}
