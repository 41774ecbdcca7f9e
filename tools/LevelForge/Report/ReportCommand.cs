/*
 * Measures the levels of both series and writes the results as a Markdown table, two plots and an
 * optional picture sheet. Run reads the options and the stored solver figures, then has Measure
 * turn each template into a LevelRow. The finished list feeds Table, the plots, the sheet and the
 * summaries, so a figure is settled once and shown alike everywhere. In a row NaN stands for an
 * unknown share and is printed as a dash. The Series text "catalogue" or "hard" decides which rows
 * each consumer picks.
 */
using System.Globalization;
using System.Text;
using Anvil;
using LevelForge.Generation;
using Zarvek;

namespace LevelForge.Report;

/// <summary>One shipped level as the report lists it.</summary>
public sealed record LevelRow(
    string Series, int Number, string File, int Moves, int WinningFirstMoves, double DeadEndShare,
    int Plates, int Screws, int Layers, double SolveSeconds, string Status, string Note)
{
    /// <summary>
    /// Both series number their levels separately, so the H keeps hard level 3 apart from catalogue
    /// level 3 in the table, the sheet and the console.
    /// </summary>
    public string Label => Series == "hard" ? $"H{Number}" : Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>When not 0, the dead-end share is a sample's: this many positions met by random play.</summary>
    public int DeadEndSample { get; init; }

    /// <summary>The share of dead ends in a sample of random play, taken alike for every level that has one; NaN for none.</summary>
    public double SampledShare { get; init; } = double.NaN;

    /// <summary>Positions in that sample the solver could tell.</summary>
    public int SampleSize { get; init; }
}

/// <summary>
/// "report": measures every shipped level and writes docs/levels.md (the table and the curve's checks),
/// docs/difficulty.png (the curve) and docs/levels-sheet.png (every level as the game draws it).
/// </summary>
public static class ReportCommand
{
    public const string Usage = "usage: LevelForge report [--docs DIR] [--no-sheet] [--jobs N]";

    /// <summary>
    /// Returns 0 once everything is written and 2 for bad arguments, which are rejected before any
    /// level is measured. args[0] is the command's name, so parsing starts at 1.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var assets = AssetsLocator.Find();
        // The repository is taken to be the folder that holds the assets, and the default docs
        // folder lies beside them.
        var repo = Path.GetDirectoryName(assets)!;
        string docs = Path.Combine(repo, "docs");
        bool sheet = true;
        int jobs = Math.Max(1, Environment.ProcessorCount / 2);
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option whose value is missing fails its guard and falls through to the usage
                // message.
                case "--docs" when i + 1 < args.Length: docs = args[++i]; break;
                case "--no-sheet": sheet = false; break;
                // Zero or a negative number is accepted here; ContactSheet raises it to 1.
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], out jobs): i++; break;
                default:
                    errors.WriteLine(Usage);
                    return 2;
            }
        }

        var rows = new List<LevelRow>();
        var solved = ReportFiles.ReadSolved(ReportFiles.SolvedFigures(repo));
        // The series names must match the text that the plots, CurveSummary and Table compare
        // with. The folder is also the first half of the key into the solver's figures.
        foreach (var (series, folder) in new[] { ("catalogue", "ScrewNewLevelPrefab"), ("hard", "HardLevels") })
        {
            // A null result counts as no files, so the other series is still reported.
            var files = TemplateFiles.Collect([Path.Combine(assets, folder)], assets, errors) ?? [];
            foreach (var file in files)
            {
                // The key has the shape of ReportFiles.Key, such as "HardLevels/Level 3". A level
                // without stored figures gets null, and Measure then works from the template.
                var row = Measure(series, file, solved.GetValueOrDefault($"{folder}/{Path.GetFileNameWithoutExtension(file)}"));
                output.WriteLine($"{row.Label,4}: {row.Moves} moves, {row.Status}");
                rows.Add(row);
            }
        }
        Directory.CreateDirectory(docs);
        File.WriteAllText(Path.Combine(docs, "levels.md"), Table(rows));
        DifficultyPlot.Write(rows, Path.Combine(docs, "difficulty.png"));
        DeadEndPlot.Write(rows, Path.Combine(docs, "dead-ends.png"));
        // The sheet needs a built game and throws without one; by then the table and both plots
        // are already on disk.
        if (sheet) ContactSheet.Write(rows.Select(r => (r.Label, r.File)).ToList(), repo, Path.Combine(docs, "levels-sheet.png"), jobs, output);
        output.WriteLine(CurveSummary(rows));
        output.WriteLine(DeadEndPlot.Summary(rows));
        return 0;
    }

    /// <summary>A level's row: the solver's figures where "generate --measure" found them, else what its recorded solution tells.</summary>
    private static LevelRow Measure(string series, string file, SolvedFigures? solved)
    {
        var template = TemplateWriter.Read(file);
        // The number is the last word of the file name, so "Level 12" gives 12. A name that does
        // not end in a number gives 0, which sorts it first in its series.
        int number = int.TryParse(Path.GetFileNameWithoutExtension(file).Split(' ')[^1], out int n) ? n : 0;
        int plates = template.plates.Count, screws = template.screws.Count, layers = template.plates.Select(p => p.layer).Distinct().Count();
        // Only exact figures replace the level's own measurement. A negative stored share means
        // unknown and becomes NaN, so that plots and means can leave it out.
        if (solved is { exact: true })
            return new LevelRow(series, number, file, solved.minMoves, solved.winningFirstMoves,
                solved.deadEndShare < 0 ? double.NaN : solved.deadEndShare, plates, screws, layers, solved.seconds, solved.status, template.note)
            {
                DeadEndSample = solved.deadEndSample,
                SampledShare = solved.sampledShare < 0 ? double.NaN : solved.sampledShare,
                SampleSize = solved.sampleSize,
            };
        // Without exact figures the moves and shares come from LevelJudge, while a stored solve
        // time is still preferred. The solver's status is added to the judge's, ending for
        // instance in "; solver: unsettled".
        var metrics = LevelJudge.Report(template);
        return new LevelRow(series, number, file, metrics.MinMoves, metrics.WinningFirstMoves, metrics.DeadEndShare,
            plates, screws, layers, solved?.seconds ?? metrics.Seconds,
            solved is null ? metrics.Status : $"{metrics.Status}; solver: {solved.status.ToLowerInvariant()}", template.note)
        {
            // A sample's positions are each proved by the solver, whatever it made of the level's own line.
            SampledShare = solved is { sampledShare: >= 0 } ? solved.sampledShare : double.NaN,
            SampleSize = solved?.sampleSize ?? 0,
        };
    }

    /// <summary>The curve's goals in figures: the worst fall of the ten-level mean and the last ten against the first ten.</summary>
    public static string CurveSummary(IReadOnlyList<LevelRow> rows)
    {
        var moves = rows.Where(r => r.Series == "catalogue").OrderBy(r => r.Number).Select(r => (double)r.Moves).ToList();
        // Twenty levels give 11 rolling means, the fewest that allow one comparison of two
        // separate runs of ten.
        if (moves.Count < 20) return "The catalogue is too short for the curve's checks.";
        var means = DifficultyPlot.RollingMean(moves, 10);
        double worstFall = 0;
        // Means ten apart share no level: at i = 10, levels 1-10 are set against 11-20. A fall
        // from 12.0 to 10.5 counts as 1.5; starting from 0 means a curve that only rises reports
        // 0.0.
        for (int i = 10; i < means.Count; i++) worstFall = Math.Max(worstFall, means[i - 10] - means[i]);
        // Both averages are taken by position in number order; with at least 20 levels the two
        // runs cannot overlap.
        double first = moves.Take(10).Average(), last = moves.TakeLast(10).Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"Catalogue curve: minimum moves {moves.Min()} to {moves.Max()}; the mean of any 10 levels falls at most {worstFall:0.0} below the 10 before; " +
            $"the last 10 average {last:0.0}, {last / first:0.0}x the first 10 ({first:0.0}).");
    }

    /// <summary>
    /// Builds the whole page as text. The column order in the heading must match the row string in
    /// the loop, as nothing else ties them together.
    /// </summary>
    private static string Table(IReadOnlyList<LevelRow> rows)
    {
        var s = new StringBuilder();
        s.AppendLine("# Levels");
        s.AppendLine();
        s.AppendLine("Every shipped level as `dotnet run --project tools/LevelForge -- report` measured it. Moves: the minimum number of moves to a win;");
        s.AppendLine("first moves: how many first moves still lead to a win; dead ends: the share of reachable positions from which no win is left;");
        s.AppendLine("clock: the catalogue level's clock against a player making one move every three seconds; solve: the solver's time");
        s.AppendLine("(`generate --measure` keeps its figures in levels-solved.json). Status: \"solved\" when the solver visited every position;");
        s.AppendLine("\"minimum proved\" when it stopped at its bound of positions but proved the minimum, so the dead-end share is unknown;");
        s.AppendLine("\"solved\" from the recorded line alone when it takes one move per screw, which no line can beat without a bomb;");
        s.AppendLine("\"solver: unsettled\" when some branch of the search left a plate swinging past the solver's settle cap.");
        s.AppendLine("A dead-end share \"(of N)\" is a sample's: N positions met by random legal moves through the game, each proved");
        s.AppendLine("winnable or not by the solver (`solve --dead-ends N`), where the positions are too many to visit all.");
        s.AppendLine("Sampled dead ends: the same sample taken for every level that has one, where the search visited every position too,");
        s.AppendLine("so the levels compare measured one way.");
        s.AppendLine();
        s.AppendLine(CurveSummary(rows));
        s.AppendLine();
        s.AppendLine("![Difficulty curve](difficulty.png)");
        s.AppendLine();
        s.AppendLine(DeadEndPlot.Summary(rows));
        s.AppendLine();
        s.AppendLine("![Dead ends along the hard series](dead-ends.png)");
        s.AppendLine();
        s.AppendLine("| Level | Moves | First moves | Dead ends | Sampled dead ends | Plates | Screws | Layers | Solve (s) | Clock (s) | Status | Note |");
        s.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            // A catalogue level shows its clock beside three seconds per minimum move, so 20 moves
            // read "for 60"; hard levels all show the one shared time.
            string clock = r.Series == "catalogue"
                ? $"{SlotSearch.LevelSeconds(r.Number):0} for {r.Moves * 3}"
                : $"{Zarvek.GameManager.HardLevelTime:0}";
            // A pipe in a note would end the table cell early, so it becomes a slash. The "(of N)"
            // part appears only when the dead-end share itself came from a sample.
            s.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Label} | {r.Moves} | {Dash(r.WinningFirstMoves)} | {Share(r.DeadEndShare)}{(r.DeadEndSample > 0 ? $" (of {r.DeadEndSample})" : "")} | {Sampled(r)} | {r.Plates} | {r.Screws} | {r.Layers} | {r.SolveSeconds:0.00} | {clock} | {r.Status} | {r.Note.Replace("|", "/")} |"));
        }
        return s.ToString();
    }

    private static string Sampled(LevelRow r) => double.IsNaN(r.SampledShare) ? "-" : $"{Share(r.SampledShare)} of {r.SampleSize}";

    /// <summary>
    /// The invariant culture keeps the page the same on any machine: 0.254 is printed as "25 %".
    /// </summary>
    private static string Share(double share) => double.IsNaN(share) ? "-" : share.ToString("P0", CultureInfo.InvariantCulture);

    /// <summary>
    /// A count of 0 is shown as a dash, the same as an unknown share.
    /// </summary>
    private static string Dash(int value) => value > 0 ? value.ToString(CultureInfo.InvariantCulture) : "-";
}
