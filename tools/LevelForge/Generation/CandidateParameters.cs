namespace LevelForge.Generation;

/// <summary>Plate outlines the generator may use.</summary>
[Flags]
public enum PlateKinds
{
    None = 0,
    Bar = 1,
    Circle = 2,
    Triangle = 4,
    Polygon = 8,
    LShape = 16,
    TShape = 32,
    All = Bar | Circle | Triangle | Polygon | LShape | TShape,
}

/// <summary>What one candidate board is made of; the same parameters and seed always give the same board.</summary>
public sealed record CandidateParameters
{
    public int Seed { get; init; }

    /// <summary>Board hole grid: columns, rows and the distance between neighbours, in board units.</summary>
    public int Columns { get; init; } = 5;

    public int Rows { get; init; } = 7;

    public float Spacing { get; init; } = 1.2f;

    /// <summary>How many plates the generator tries to place (fewer fit on a crowded grid).</summary>
    public int Plates { get; init; } = 4;

    /// <summary>Depth layers used, 1 to 8.</summary>
    public int Layers { get; init; } = 2;

    public PlateKinds Kinds { get; init; } = PlateKinds.Bar;

    /// <summary>Screws a plate is held by at most (its holes beyond these stay empty).</summary>
    public int MaxScrewsPerPlate { get; init; } = 3;

    /// <summary>Screws a plate is held by at least: with no hole free in the open, the first plate to fall costs that many parked screws.</summary>
    public int MinScrewsPerPlate { get; init; } = 1;

    /// <summary>Free board holes outside every plate at the start.</summary>
    public int SpareHoles { get; init; } = 3;

    /// <summary>Share of holes hidden under plates that keep their board hole (revealed when the plate falls).</summary>
    public float HiddenHoleShare { get; init; } = 0.5f;

    /// <summary>Chance that a plate is placed where it shares the most with the plates already down (0: anywhere).</summary>
    public float Stacking { get; init; } = 0.6f;

    /// <summary>
    /// Plate holes lined up over a board hole that start without a screw: a screw parked there pins that
    /// plate, so it has to move again later. With few free holes in the open, the shortest wins move some
    /// screws twice.
    /// </summary>
    public int ParkingHoles { get; init; }

    /// <summary>
    /// Plates of one layer stay out of each other's swing whatever screw they hang on, so nothing of a
    /// layer rests against anything swinging and every move comes to rest as the solver's quick model says
    /// (a plate may still fall onto one below it).
    /// </summary>
    public bool IsolatedLayers { get; init; }

    public int LockedHoles { get; init; }

    public int LockAllHoles { get; init; }

    public int AdLockedHoles { get; init; }

    /// <summary>Plates that carry a bomb onto a plate of their layer below them.</summary>
    public int Bombs { get; init; }

    /// <summary>Shown in the template's name line and in the generator's log.</summary>
    public string Describe() =>
        $"seed {Seed}, {Columns}x{Rows} grid at {Spacing:0.##}, {Plates} plates on {Layers} layers, {Kinds}, " +
        $"<= {MaxScrewsPerPlate} screws a plate, {SpareHoles} spare, {ParkingHoles} parking{(IsolatedLayers ? ", isolated layers" : "")}, locks {LockedHoles}/{LockAllHoles}/{AdLockedHoles}, {Bombs} bombs";
}
