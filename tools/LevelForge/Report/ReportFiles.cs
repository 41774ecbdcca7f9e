/*
 * Stores the solver's figures between runs as one JSON table keyed by folder and level, and reads
 * them back.
 */
using System.Text.Json;
using LevelForge.Generation;

namespace LevelForge.Report;

/// <summary>Where the report's inputs and outputs live in the repository.</summary>
public static class ReportFiles
{
    /// <summary>The solver's figures per level, written by "generate --measure", read by "report".</summary>
    public static string SolvedFigures(string repo) => Path.Combine(repo, "docs", "levels-solved.json");

    public static string Key(Series series, int slot) => $"{SlotPlan.Folder(series)}/Level {slot}";

    /// <summary>
    /// A missing file, malformed JSON or a JSON null gives an empty table, so callers need no null
    /// check.
    /// </summary>
    public static SortedDictionary<string, SolvedFigures> ReadSolved(string file)
    {
        if (!File.Exists(file)) return new(StringComparer.Ordinal);
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, SolvedFigures>>(File.ReadAllText(file));
            // Ordinal order does not depend on the machine's culture; it puts "Level 10" before
            // "Level 2".
            return new(read ?? new(), StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            return new(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Replaces the whole file, so the table must also hold the entries that are to be kept.
    /// </summary>
    public static void WriteSolved(string file, SortedDictionary<string, SolvedFigures> table)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, JsonSerializer.Serialize(table, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
