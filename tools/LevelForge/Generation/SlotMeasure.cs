using System.Text.Json;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>What the solver found for one shipped level, as the report lists it.</summary>
public sealed class SolvedFigures
{
    public string status { get; set; } = "";

    public int minMoves { get; set; }

    /// <summary>True when <see cref="minMoves"/> is proved, false for a lower bound.</summary>
    public bool exact { get; set; }

    public int winningFirstMoves { get; set; }

    public int firstMoves { get; set; }

    public long positions { get; set; }

    /// <summary>Share of dead ends, or -1 when the search stopped at its bound before it could tell.</summary>
    public double deadEndShare { get; set; } = -1;

    /// <summary>When not 0, <see cref="deadEndShare"/> is the share among this many positions met by random play, not among all.</summary>
    public int deadEndSample { get; set; }

    public double seconds { get; set; }

    /// <summary>
    /// The share of dead ends among <see cref="sampleSize"/> positions met by random play, taken for every level
    /// measured with a sample, where the search visited every position too, so levels compare the same way; -1 for none.
    /// </summary>
    public double sampledShare { get; set; } = -1;

    /// <summary>Positions of the sample the solver could tell winnable or not (0: no sample).</summary>
    public int sampleSize { get; set; }
}

/// <summary>
/// Solves one generated level and keeps what the solver found: the figures for the report in the
/// progress folder and, once the minimum is proved, the template's own metrics (what solve --check
/// compares with). A shorter line than the recorded one replaces it only when it wins through the game.
/// </summary>
public static class SlotMeasure
{
    public static string FiguresFile(string progressFolder, Series series, int slot) =>
        Path.Combine(progressFolder, $"{series}-{slot}.solved.json");

    public static SolvedFigures? Run(Series series, int slot, string assetsFolder, string progressFolder)
    {
        var file = Path.Combine(assetsFolder, SlotPlan.Folder(series), $"Level {slot}.json");
        if (!File.Exists(file)) return null;
        var template = TemplateWriter.Read(file);
        var r = LevelSolver.Solve(template, new SolveOptions { MaxPositions = LevelJudge.SolverBound });
        bool solved = r.Status == SolveStatus.Solved;
        bool proved = solved || (r.Status == SolveStatus.BoundExceeded && r.MinMovesExact);
        var sample = proved && DeadEndSampler.Applies(template)
            ? DeadEndSampler.Run(template, DeadEndSampler.DefaultSize, r.MinMoves, slot)
            : (DeadEndSampler.Sample?)null;
        var figures = Figures(r, sample);
        if (proved && r.Confirmed && r.MinMoves < template.solution.Count && r.Solution.Count == r.MinMoves)
        {
            if (SolutionRecorder.TryLine(template, file, r.Solution)) TemplateWriter.Write(template, file);
        }
        // The template keeps the figures solve --check compares with only when they are all known.
        if (solved && r.Confirmed)
        {
            template.metrics = new LevelMetrics
            {
                minMoves = r.MinMoves,
                winningFirstMoves = r.WinningFirstMoves,
                reachablePositions = r.ReachablePositions,
                deadEndShare = r.DeadEndShare,
            };
            TemplateWriter.Write(template, file);
        }
        Save(progressFolder, series, slot, figures);
        return figures;
    }

    /// <summary>The report's figures of a search, with a sampled dead-end share where the search could not tell.</summary>
    public static SolvedFigures Figures(SolveResult r, DeadEndSampler.Sample? sample)
    {
        // A minimum whose line the game's physics did not play out as the search said is not taken as proved.
        bool unconfirmed = !r.Confirmed && r.Solution.Count > 0;
        bool solved = r.Status == SolveStatus.Solved && !unconfirmed;
        bool proved = solved || (r.Status == SolveStatus.BoundExceeded && r.MinMovesExact && !unconfirmed);
        bool sampled = !solved && sample is { } s && !double.IsNaN(s.Share);
        return new SolvedFigures
        {
            status = solved ? "solved" : proved ? "minimum proved" : unconfirmed ? "physics disagrees" : r.Status.ToString(),
            minMoves = r.MinMoves,
            exact = proved,
            winningFirstMoves = solved ? r.WinningFirstMoves : 0,
            firstMoves = r.FirstMoves,
            positions = r.ReachablePositions,
            deadEndShare = solved ? r.DeadEndShare : sampled ? sample!.Value.Share : -1,
            deadEndSample = sampled ? sample!.Value.Size - sample.Value.Unknown : 0,
            seconds = r.Elapsed.TotalSeconds,
            sampledShare = sample is { } any && !double.IsNaN(any.Share) ? any.Share : -1,
            sampleSize = sample is { } told ? told.Size - told.Unknown : 0,
        };
    }

    public static void Save(string progressFolder, Series series, int slot, SolvedFigures figures)
    {
        Directory.CreateDirectory(progressFolder);
        File.WriteAllText(FiguresFile(progressFolder, series, slot), JsonSerializer.Serialize(figures));
    }

    public static SolvedFigures? Read(string progressFolder, Series series, int slot)
    {
        var file = FiguresFile(progressFolder, series, slot);
        if (!File.Exists(file)) return null;
        try
        {
            return JsonSerializer.Deserialize<SolvedFigures>(File.ReadAllText(file));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
