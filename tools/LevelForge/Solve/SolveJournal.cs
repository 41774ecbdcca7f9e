using System.Security.Cryptography;
using System.Text.Json;

namespace LevelForge;

/// <summary>
/// What a long solve has done so far, one JSON line per level, so a run that is stopped picks up where it
/// was: a level is done when its file and the options are unchanged since its line was written.
/// </summary>
public sealed class SolveJournal
{
    private readonly string path;
    private readonly string options;
    private readonly Dictionary<string, Entry> done = new();

    private sealed record Entry(string Name, string Hash, List<string> Lines);

    private SolveJournal(string path, string options)
    {
        this.path = path;
        this.options = options;
    }

    /// <summary>Starts the journal at <paramref name="path"/> afresh: what an earlier run left there is dropped.</summary>
    public static SolveJournal Fresh(string path, string options)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Another run is writing it: its lines are ignored only if they do not match.
        }
        return new SolveJournal(path, options);
    }

    /// <summary>Opens (or starts) the journal at <paramref name="path"/>; lines it cannot read are skipped.</summary>
    public static SolveJournal Open(string path, string options)
    {
        var journal = new SolveJournal(path, options);
        if (!File.Exists(path)) return journal;
        foreach (var line in File.ReadLines(path))
        {
            try
            {
                var entry = JsonSerializer.Deserialize<Entry>(line);
                if (entry is { Lines.Count: > 0 }) journal.done[entry.Name] = entry;
            }
            catch (JsonException)
            {
                // A line cut off by a stop: that level is solved again.
            }
        }
        return journal;
    }

    /// <summary>The lines printed for <paramref name="file"/> in an earlier run, if it is unchanged.</summary>
    public List<string>? Done(string file) =>
        done.TryGetValue(SolveCommand.Name(file), out var e) && e.Hash == Hash(file) ? e.Lines : null;

    public void Record(string file, List<string> lines)
    {
        var entry = new Entry(SolveCommand.Name(file), Hash(file), lines);
        lock (done)
        {
            done[entry.Name] = entry;
            File.AppendAllText(path, JsonSerializer.Serialize(entry) + "\n");
        }
    }

    private string Hash(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            return Convert.ToHexString(SHA256.HashData([.. bytes, .. System.Text.Encoding.UTF8.GetBytes(options)]));
        }
        catch (IOException)
        {
            return "";
        }
    }
}
