using System.Text.Json;
using Anvil;

/// <summary>One event line of the analytics file.</summary>
public readonly record struct AnalyticsRecord(DateTime Time, string Event, string Parameter, string Value);

/// <summary>Reads the analytics file back, skipping every line that is not a whole event (a line cut by a crash).</summary>
public static class AnalyticsFileReader
{
    public const string TimeField = "time";
    public const string EventField = "event";
    public const string ParameterField = "parameter";
    public const string ValueField = "value";

    /// <summary>The largest analytics file read back: the file only grows, by a line per event.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>The whole event lines of the file in order; none when the file is missing, unreadable or not a file.</summary>
    public static List<AnalyticsRecord> Read(string path)
    {
        var records = new List<AnalyticsRecord>();
        if (DataFile.TryReadText(path, out var text, out _, MaxBytes) != DataFileRead.Read) return records;
        foreach (var line in text.Split('\n'))
            if (TryParse(line, out var record)) records.Add(record);
        return records;
    }

    /// <summary>Parses one line; false for anything but an object with the four fields.</summary>
    public static bool TryParse(string text, out AnalyticsRecord record)
    {
        record = default;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(TimeField, out var time) || time.ValueKind != JsonValueKind.String || !time.TryGetDateTime(out var when)
                || !TryGetString(root, EventField, out string name)
                || !TryGetString(root, ParameterField, out string parameter)
                || !TryGetString(root, ValueField, out string value))
                return false;
            record = new AnalyticsRecord(when, name, parameter, value);
            return true;
        }
        // A "\ud800" escape parses but cannot be read as text.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException) { return false; }
    }

    private static bool TryGetString(JsonElement root, string field, out string value)
    {
        value = "";
        if (!root.TryGetProperty(field, out var element) || element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString()!;
        return true;
    }
}
