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

/// <summary>A recorded session: what it was played on, how many frames it ran and every input change, frame by frame.</summary>
public sealed class InputRecording
{
    public const string FormatName = "zarvek-input";

    /// <summary>The largest recording read: an hour of input changes at every frame is well under it.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>The most frames a recording may run past its last event (ten minutes of 1/60 s frames).</summary>
    public const int MaxTrailingFrames = 60 * 60 * 10;

    /// <summary>The step every recording is made and replayed with.</summary>
    public const float StepSeconds = 1f / 60f;

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;

    /// <summary>Version 2 may hold a press and its release in the same frame; version 1 files read the same way.</summary>
    [JsonPropertyName("version")] public int Version { get; set; } = CurrentVersion;

    public const int CurrentVersion = 2;

    /// <summary>Seconds per frame the session was stepped with.</summary>
    [JsonPropertyName("frameSeconds")] public float FrameSeconds { get; set; } = StepSeconds;

    /// <summary>Frames the session ran.</summary>
    [JsonPropertyName("frames")] public int Frames { get; set; }

    /// <summary>What the session was played on; a recording that names none replays on anything.</summary>
    [JsonPropertyName("identity"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public ReplayIdentity? Identity { get; set; }

    [JsonPropertyName("events")] public List<InputEvent> Events { get; set; } = new();

    /// <summary>Writes the recording atomically (the old file, if any, stays whole until the new one is).</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void Save(string path) => Anvil.AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, InputRecordingJson.Default.InputRecording));

    /// <summary>Reads and checks a recording; null with the reason when it cannot be used.</summary>
    public static InputRecording? Load(string path, out string? error)
    {
        error = null;
        InputRecording? r;
        switch (Anvil.DataFile.TryReadText(path, out var text, out var problem, MaxBytes))
        {
            case Anvil.DataFileRead.Missing: error = $"no such file: {path}"; return null;
            case Anvil.DataFileRead.Refused: error = $"cannot read {path}: {problem}"; return null;
        }
        if (text.Length == 0) { error = $"{path} is empty (or not a regular file)"; return null; }
        try
        {
            r = JsonSerializer.Deserialize(text, InputRecordingJson.Default.InputRecording);
        }
        // A "\ud800" escape parses but cannot be read as text.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            error = $"{path} is not valid JSON: {ex.Message}";
            return null;
        }
        if (r is null) { error = $"{path} is empty"; return null; }
        if (r.Format != FormatName) { error = $"{path} is not an input recording (format \"{Clip(r.Format)}\")"; return null; }
        if (r.Version is < 1 or > CurrentVersion) { error = $"{path} has unsupported version {r.Version}"; return null; }
        if (!(MathF.Abs(r.FrameSeconds - StepSeconds) < 1e-6f)) { error = $"{path}: frameSeconds must be 1/60 (the step replays run at), not {r.FrameSeconds}"; return null; }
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
                    if (!Enum.TryParse<Anvil.Key>(e.Key, ignoreCase: false, out var key) || key == Anvil.Key.None || !Enum.IsDefined(key)) { error = $"{where}: unknown key \"{Clip(e.Key)}\""; return null; }
                    break;
                default:
                    error = $"{where}: unknown kind \"{Clip(e.Kind)}\"";
                    return null;
            }
        }
        int lastEvent = r.Events.Count > 0 ? r.Events[^1].Frame : 0;
        if (r.Frames - lastEvent > MaxTrailingFrames)
        {
            error = $"{path}: frames ({r.Frames}) runs more than {MaxTrailingFrames} frames past the last event ({lastEvent})";
            return null;
        }
        if (r.Frames < lastEvent) r.Frames = lastEvent;
        return r;
    }

    private static string Clip(string? text) =>
        text is null ? "" : text.Length <= 60 ? text : text[..60] + "...";
}

/// <summary>The recording's JSON, generated at build time, so a build without reflection-based JSON reads and writes it the same.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(InputRecording))]
internal sealed partial class InputRecordingJson : JsonSerializerContext;

/// <summary>What a session was recorded on: the starting scene, the level and mode in play, and the game's version.</summary>
public sealed record ReplayIdentity
{
    [JsonPropertyName("scene")] public string? Scene { get; init; }

    [JsonPropertyName("level"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? Level { get; init; }

    [JsonPropertyName("mode"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? Mode { get; init; }

    [JsonPropertyName("gameVersion")] public string? GameVersion { get; init; }

    /// <summary>Null when <paramref name="now"/> matches every part this identity names; else what differs.</summary>
    public string? Mismatch(ReplayIdentity now)
    {
        var parts = new List<string>();
        if (Scene is not null && Scene != now.Scene) parts.Add($"scene \"{Scene}\" (now \"{now.Scene}\")");
        if (Mode is not null && Mode != now.Mode) parts.Add($"mode {Mode} (now {Show(now.Mode)})");
        if (Level is not null && Level != now.Level) parts.Add($"level {Level} (now {Show(now.Level)})");
        if (GameVersion is not null && GameVersion != now.GameVersion) parts.Add($"game version {GameVersion} (now {now.GameVersion})");
        return parts.Count == 0 ? null : "it was recorded on " + string.Join(", ", parts);
    }

    private static string Show(int? value) => value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none";
}

/// <summary>The identity of the session about to run, after its first scene was built.</summary>
public static class SessionIdentity
{
    public static ReplayIdentity Capture(Anvil.Engine engine, string scene)
    {
        int? mode = null, level = null;
        if (scene == nameof(Scenes.GamePlay) && SaveData.Instance is { } save)
        {
            mode = save.Mode;
            level = GamePlayScene.TestLevel ?? (save.Mode == 1 ? Zarvek.DataManager.indexLevel_ZV + 1 : save.Level);
        }
        return new ReplayIdentity { Scene = scene, Mode = mode, Level = level, GameVersion = engine.App.Version };
    }
}
