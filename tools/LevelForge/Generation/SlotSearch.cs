using System.Text.Json;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>Where the search for one slot stands, saved after every candidate so a stopped run resumes where it was.</summary>
public sealed class SlotProgress
{
    public int attempts { get; set; }

    public bool kept { get; set; }

    public int moves { get; set; }

    public int seed { get; set; }

    public double seconds { get; set; }
}

/// <summary>
/// Searches one slot: candidates from the slot's parameters, seed after seed, until one measures inside
/// the slot's band and its recorded solution wins through the real game; that one is written as the
/// slot's level file.
/// </summary>
public sealed class SlotSearch
{
    private readonly Series series;
    private readonly int slot;
    private readonly string levelFile;
    private readonly string progressFile;

    public SlotSearch(Series series, int slot, string assetsFolder, string progressFolder)
    {
        this.series = series;
        this.slot = slot;
        levelFile = Path.Combine(assetsFolder, SlotPlan.Folder(series), $"Level {slot}.json");
        progressFile = Path.Combine(progressFolder, $"{series}-{slot}.json");
    }

    public SlotProgress Progress { get; private set; } = new();

    /// <summary>Only candidates that carry a bomb; the solver, not the one-move-a-screw count, proves their minimum.</summary>
    public bool RequireBomb { get; init; }

    /// <summary>Candidates are still boards (<see cref="StillBoardSearch"/>) climbed to the slot's band by the pin rule alone, then proved by the solver.</summary>
    public bool Still { get; init; }

    /// <summary>
    /// Still boards with trap wheels (<see cref="TrapWheel"/>): the pin rule climbs them as still boards, the
    /// solver proves the minimum, and a sampled dead-end share must reach the slot's floor.
    /// </summary>
    public bool Traps { get; init; }

    /// <summary>Positions the dead-end sample of a trap board takes.</summary>
    public int TrapSample { get; init; } = DeadEndSampler.DefaultSize;

    /// <summary>Where every candidate that passes the lint is written instead of judged, for a look at what the parameters give; null: judge them.</summary>
    public string? DumpFolder { get; init; }

    /// <summary>Reads the saved progress; a slot marked kept whose file has gone is searched again.</summary>
    public void Load()
    {
        if (!File.Exists(progressFile)) return;
        try
        {
            Progress = JsonSerializer.Deserialize<SlotProgress>(File.ReadAllText(progressFile)) ?? new();
        }
        catch (JsonException)
        {
            Progress = new();
        }
        if (Progress.kept && !File.Exists(levelFile)) Progress.kept = false;
    }

    /// <summary>The seed of the slot's n-th candidate: the same every run.</summary>
    public static int Seed(Series series, int slot, int attempt) => (series == Series.Hard ? 5_000_000 : 0) + slot * 10_000 + attempt;

    /// <summary>Tries one more candidate; true when it was kept.</summary>
    public bool TryNext()
    {
        int attempt = Progress.attempts++;
        int seed = Seed(series, slot, attempt);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool kept = TryCandidate(seed, out int moves);
        Progress.seconds += clock.Elapsed.TotalSeconds;
        if (kept)
        {
            Progress.kept = true;
            Progress.moves = moves;
            Progress.seed = seed;
        }
        Save();
        return kept;
    }

    /// <summary>Why the last candidate was not kept, for the worker's log.</summary>
    public string Refused { get; private set; } = "";

    private bool Refuse(string why)
    {
        Refused = why;
        return false;
    }

    private bool TryCandidate(int seed, out int moves)
    {
        moves = 0;
        Refused = "";
        if (Still || Traps) return TryStill(seed, out moves);
        var parameters = SlotPlan.Parameters(series, slot, seed, new Random(seed));
        if (RequireBomb) parameters = parameters with { Bombs = 1 };
        var template = BoardGenerator.Generate(parameters);
        if (template is null || (RequireBomb && !template.plates.Any(x => x.bomb is not null))) return Refuse("no board");
        if (LevelLint.Check(template).Count > 0) return Refuse("lint");
        if (DumpFolder is not null)
        {
            Directory.CreateDirectory(DumpFolder);
            TemplateWriter.Write(template, Path.Combine(DumpFolder, $"{series}-{slot}-{seed}.json"));
            return Refuse("written, not judged");
        }
        var band = SlotPlan.Band(series, slot);
        // Without a bomb a solved level takes one move per screw: a board with too few or too many is not worth playing out.
        bool bombs = template.plates.Any(x => x.bomb is not null);
        // Parked screws move twice: with no hole in the open, the first plate to fall costs about its screws but one in parked screws.
        bool parks = parameters.ParkingHoles > 0;
        if (template.screws.Count + (parks ? parameters.MinScrewsPerPlate : 0) < band.MinMoves || (!bombs && template.screws.Count > band.MaxMoves)) return Refuse($"{template.screws.Count} screws");
        // A greedy win first, as a cheap sign the board can be won; then the solver proves the minimum.
        // The greedy player never parks a screw, so boards with parking holes go to the solver straight away.
        var metrics = parks ? LevelJudge.Solve(template) : LevelJudge.Measure(template, seed);
        if (metrics is not null && bombs && !metrics.Solved) metrics = LevelJudge.Solve(template);
        if (metrics is null || !metrics.Solved) return Refuse(metrics is null ? "not proved" : "not solved");
        if (!band.Holds(metrics.MinMoves, double.NaN)) return Refuse($"{metrics.MinMoves} moves, {template.screws.Count} screws");
        // A greedy line may need a plate still swinging after a move; the solver's line wins from settled positions too.
        if (metrics.Result is null)
        {
            var proved = LevelJudge.Solve(template);
            if (proved is null || proved.MinMoves != metrics.MinMoves) return Refuse("the solver does not confirm the greedy minimum");
            metrics = proved;
        }
        // A new level never takes fewer moves than the one it would replace.
        if (File.Exists(levelFile) && TemplateWriter.Read(levelFile).solution.Count > metrics.MinMoves)
            return Refuse($"{metrics.MinMoves} moves, shorter than the shipped level");
        // The band's floor on dead ends, from a sample where the search could not visit every position.
        double deadEnds = metrics.DeadEndShare;
        DeadEndSampler.Sample? sample = null;
        if (band.MinDeadEndShare > 0 && double.IsNaN(deadEnds) && DeadEndSampler.Applies(template))
        {
            sample = DeadEndSampler.Run(template, DeadEndSampler.DefaultSize, metrics.MinMoves, seed);
            deadEnds = sample.Value.Share;
        }
        if (!band.Holds(metrics.MinMoves, deadEnds)) return Refuse($"{metrics.MinMoves} moves, {deadEnds:P0} dead ends");
        if (series == Series.Catalogue && !WinnableInTime(slot, metrics.MinMoves)) return Refuse("too slow for the clock");

        template.name = $"Level {slot}";
        template.note = LevelNotes.Write(template, parameters, metrics.MinMoves);
        template.solution = metrics.Solution.Select(m => m.ToString()).ToList();
        template.metrics = metrics.Recorded;
        return Keep(template, metrics, sample, out moves);
    }

    /// <summary>
    /// A still board climbed until the pin rule gives it the slot's moves, then measured by the solver through
    /// the game's physics, linted and won by its line in the real game before it is kept. With traps, the
    /// board carries the slot's wheels and a sample of careless play must find the slot's share of dead ends.
    /// </summary>
    private bool TryStill(int seed, out int moves)
    {
        moves = 0;
        var band = SlotPlan.Band(series, slot);
        var wheels = Traps ? SlotPlan.TrapWheels(slot, new Random(seed)) : [];
        var search = new StillBoardSearch(seed)
        {
            Enough = Math.Max(band.MinMoves, (int)Math.Round(SlotPlan.TargetMoves(series, slot))),
            MaxScrews = band.MaxMoves,
            Steps = 8000,
            Wheels = wheels,
        };
        var found = search.Climb();
        if (found is null) return Refuse("no board");
        var template = found.Template;
        if (!band.Holds(found.Measure.MinMoves, double.NaN)) return Refuse($"{found.Measure.MinMoves} moves by the pin rule");
        if (LevelLint.Check(template).Count > 0) return Refuse("lint");
        var metrics = LevelJudge.Solve(template, LevelJudge.CheckBound);
        if (metrics is null || !metrics.Solved) return Refuse("not proved");
        if (metrics.MinMoves != found.Measure.MinMoves) return Refuse($"the solver finds {metrics.MinMoves} moves, the pin rule {found.Measure.MinMoves}");
        if (!band.Holds(metrics.MinMoves, double.NaN)) return Refuse($"{metrics.MinMoves} moves");
        // No dead-end floor without wheels: where no plate swings, a move that drops nothing can be played back
        // and a plate that falls only frees holes, so every position the pin rule reaches can still be won.
        DeadEndSampler.Sample? sample = null;
        if (wheels.Count > 0)
        {
            sample = DeadEndSampler.Run(template, TrapSample, metrics.MinMoves, seed);
            if (!band.Holds(metrics.MinMoves, sample.Value.Share)) return Refuse($"{metrics.MinMoves} moves, {sample.Value.Share:P0} dead ends");
        }
        template.name = $"Level {slot}";
        template.note = wheels.Count > 0 ? LevelNotes.Trap(template, metrics.MinMoves) : LevelNotes.Still(template, metrics.MinMoves);
        template.hint = wheels.Count > 0 && SlotPlan.TeachesWheels(slot) ? LevelNotes.TrapHint(template) : "";
        template.solution = metrics.Solution.Select(m => m.ToString()).ToList();
        template.metrics = metrics.Recorded;
        return Keep(template, metrics, sample, out moves);
    }

    /// <summary>Writes the level once its recorded line wins through the real game; false (and nothing written) otherwise.</summary>
    private bool Keep(LevelTemplate template, CandidateMeasure metrics, DeadEndSampler.Sample? sample, out int moves)
    {
        moves = 0;
        Directory.CreateDirectory(Path.GetDirectoryName(levelFile)!);
        var candidate = levelFile + ".candidate.json";
        TemplateWriter.Write(template, candidate);
        var verdict = LevelVerifier.Verify(candidate);
        if (!verdict.Won)
        {
            File.Delete(candidate);
            return Refuse("verify: " + verdict.Reason);
        }
        File.Move(candidate, levelFile, overwrite: true);
        if (metrics.Result is { } result) SlotMeasure.Save(Path.GetDirectoryName(progressFile)!, series, slot, SlotMeasure.Figures(result, sample));
        moves = metrics.MinMoves;
        return true;
    }

    /// <summary>A player making one move every three seconds finishes with time to spare.</summary>
    public static bool WinnableInTime(int slot, int moves) => moves * 3 + 10 <= LevelSeconds(slot);

    /// <summary>The catalogue level's clock: the game manager's rule for the level after <c>slot - 1</c> wins.</summary>
    public static float LevelSeconds(int slot) => Zarvek.GameManager.LevelTimeFor(1, slot - 1);

    private void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(progressFile)!);
        var temp = progressFile + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(Progress));
        File.Move(temp, progressFile, overwrite: true);
    }
}
