/*
 * Turns a LevelTemplate into JSON text and back. Write saves what ToJson renders, while Read and
 * Copy each parse a JsonDocument and hand its root to LevelTemplateLoader.Parse. The two regexes
 * serve ToJson, which reshapes the serializer's indented output.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>Writes level templates in the shipped files' style: indented, with each point or pair on one line.</summary>
public static partial class TemplateWriter
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
    };

    public static string ToJson(LevelTemplate template)
    {
        var text = JsonSerializer.Serialize(template, Options);
        // Arrays of plain numbers fit on one line: [0.5, -1.2].
        text = NumberArray().Replace(text, m => "[" + string.Join(", ", Whitespace().Split(m.Groups[1].Value.Trim()).Select(s => s.TrimEnd(','))) + "]");
        // Indented output uses the platform's line break, so this gives the same text on every
        // system.
        return text.Replace("\r\n", "\n") + "\n";
    }

    public static void Write(LevelTemplate template, string file)
    {
        var temp = file + ".tmp";
        // A failure while serializing or writing leaves the existing file as it was, since only
        // the move replaces it.
        File.WriteAllText(temp, ToJson(template));
        File.Move(temp, file, overwrite: true);
    }

    public static LevelTemplate Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return LevelTemplateLoader.Parse(doc.RootElement);
    }

    /// <summary>A deep copy, through the JSON form.</summary>
    public static LevelTemplate Copy(LevelTemplate template)
    {
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(template, Options));
        return LevelTemplateLoader.Parse(doc.RootElement);
    }

    /// <summary>
    /// Group 1 holds the numbers with their commas and line breaks; a quote, brace or nested
    /// bracket prevents a match, so only innermost number arrays collapse.
    /// </summary>
    [GeneratedRegex(@"\[\s*((?:-?[0-9.eE+-]+,?\s*)+)\]")]
    private static partial Regex NumberArray();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
