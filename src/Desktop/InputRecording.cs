using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvek.Desktop;

/// <summary>One change of input at the start of a frame. Pointer positions are in screen units (1080x1920, y down).</summary>
public sealed class InputEvent
{
    /// <summary>Frame the change applies to, 1 for the first frame.</summary>
    [JsonPropertyName("frame")] public int Frame { get; set; }

    /// <summary>"down", "up", "move" (pointer) or "key-down", "key-up".</summary>
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";

    [JsonPropertyName("x"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public float? X { get; set; }

    [JsonPropertyName("y"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public float? Y { get; set; }

    [JsonPropertyName("key"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Key { get; set; }
}

/// <summary>A recorded session: how many frames it ran and every input change, frame by frame.</summary>
public sealed class InputRecording
{
    public const string FormatName = "zarvek-input";

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;

    /// <summary>Version 2 may hold a press and its release in the same frame; version 1 files read the same way.</summary>
    [JsonPropertyName("version")] public int Version { get; set; } = CurrentVersion;

    public const int CurrentVersion = 2;

    /// <summary>Seconds per frame the session was stepped with.</summary>
    [JsonPropertyName("frameSeconds")] public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Frames the session ran.</summary>
    [JsonPropertyName("frames")] public int Frames { get; set; }

    [JsonPropertyName("events")] public List<InputEvent> Events { get; set; } = new();

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads and checks a recording; null with the reason when it cannot be used.</summary>
    public static InputRecording? Load(string path, out string? error)
    {
        error = null;
        InputRecording? r;
        try
        {
            r = JsonSerializer.Deserialize<InputRecording>(File.ReadAllText(path), Json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read {path}: {ex.Message}";
            return null;
        }
        catch (JsonException ex)
        {
            error = $"{path} is not valid JSON: {ex.Message}";
            return null;
        }
        if (r is null) { error = $"{path} is empty"; return null; }
        if (r.Format != FormatName) { error = $"{path} is not an input recording (format \"{r.Format}\")"; return null; }
        if (r.Version is < 1 or > CurrentVersion) { error = $"{path} has unsupported version {r.Version}"; return null; }
        if (r.Frames < 0) { error = $"{path}: frames must not be negative"; return null; }
        r.Events ??= new();
        for (int i = 0; i < r.Events.Count; i++)
        {
            var e = r.Events[i];
            string where = $"{path}: event {i + 1}";
            if (e is null) { error = $"{where} is empty"; return null; }
            if (e.Frame < 1) { error = $"{where}: frame must be 1 or more"; return null; }
            if (i > 0 && e.Frame < r.Events[i - 1].Frame) { error = $"{where}: frames go backwards"; return null; }
            switch (e.Kind)
            {
                case "down": case "up": case "move":
                    if (e.X is null || e.Y is null || !float.IsFinite(e.X.Value) || !float.IsFinite(e.Y.Value)) { error = $"{where}: \"{e.Kind}\" needs finite x and y"; return null; }
                    break;
                case "key-down": case "key-up":
                    if (!Enum.TryParse<Anvil.Key>(e.Key, ignoreCase: false, out var key) || key == Anvil.Key.None || !Enum.IsDefined(key)) { error = $"{where}: unknown key \"{e.Key}\""; return null; }
                    break;
                default:
                    error = $"{where}: unknown kind \"{e.Kind}\"";
                    return null;
            }
        }
        if (r.Events.Count > 0 && r.Frames < r.Events[^1].Frame) r.Frames = r.Events[^1].Frame;
        return r;
    }
}
