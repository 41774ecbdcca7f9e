using System.Text.Json.Nodes;
using Anvil;
using LevelForge;
using LevelForge.Generation;

// solve --record and the generator try a line by writing the level anew and playing that file: the file
// written must hold the same board as the one read, to the last digit of every number.
public class TemplateRoundTripTests
{
    [Fact]
    public void Every_shipped_level_written_anew_holds_the_same_board()
    {
        var differ = new List<string>();
        foreach (var folder in new[] { "ScrewNewLevelPrefab", "HardLevels" })
            foreach (var file in Directory.GetFiles(Path.Combine(AssetsLocator.Find(), folder), "*.json"))
            {
                var written = JsonNode.Parse(TemplateWriter.ToJson(TemplateFiles.Read(file, out _)!))!;
                var read = JsonNode.Parse(File.ReadAllText(file))!;
                if (!Holds(read, written)) differ.Add(Path.GetFileName(folder) + "/" + Path.GetFileName(file));
            }

        Assert.Empty(differ);
    }

    /// <summary>Every member of <paramref name="read"/> is in <paramref name="written"/> with the same value (numbers as the game reads them).</summary>
    private static bool Holds(JsonNode? read, JsonNode? written) => read switch
    {
        null => written is null,
        JsonObject o => written is JsonObject w && o.All(p => Holds(p.Value, w[p.Key])),
        JsonArray a => written is JsonArray w && a.Count == w.Count && a.Select((x, i) => Holds(x, w[i])).All(b => b),
        JsonValue v when v.TryGetValue(out double d) => written is JsonValue w && w.TryGetValue(out double e) && (float)d == (float)e,
        _ => JsonNode.DeepEquals(read, written),
    };
}
