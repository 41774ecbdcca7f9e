using System.Security.Cryptography;
using System.Text;
using Anvil;

/// <summary>
/// Persists <see cref="SaveData.Instance"/> as SavedGame.json in the data folder, with a SHA-256 digest
/// of its own content; a file whose digest does not fit its values resets the progress (the file is kept
/// aside as for an unreadable one).
/// </summary>
/// <remarks>
/// A file that cannot be read at all (not JSON, not a save record, not text, a folder, over 1 MB) is kept
/// under the first free name of SavedGame.json.bad, .bad.1, ... before the progress resets. When no copy
/// can be made the file is left where it is and this process never writes over it: the game runs on
/// the default record in memory, and one error line says so.
/// </remarks>
public static class TPK_SaveLoad
{
    public const string FileName = "SavedGame.json";
    public const string BadFileSuffix = DataFile.BadSuffix;

    // The save path this process must not write: a file there could be neither read nor kept aside.
    private static string? untouchablePath
    {
        get => state.Value.UntouchablePath;
        set => state.Value.UntouchablePath = value;
    }

    private sealed class SaveState
    {
        public string? UntouchablePath;
        public bool Unsaved;
    }

    private static readonly PerEngine<SaveState> state = new(static () => new SaveState());

    /// <summary>True while the live record is not in the file: the last write failed, or the file is one this run must not write over.</summary>
    public static bool HasUnsavedProgress
    {
        get => state.Value.Unsaved;
        private set => state.Value.Unsaved = value;
    }

    /// <summary>Computes the digest of the live record, stores it in the record and writes the file.</summary>
    public static void SaveProgress()
    {
        var live = SaveData.Instance ??= new SaveData();
        // Told before the write, which may fail: the record in memory is what the game plays on.
        SaveData.OnChanged();
        live.hashOfSaveData = HashGenerator(SaveObjectJSON());
        var path = GetSavePath();
        if (path == untouchablePath)
        {
            HasUnsavedProgress = true;
            return;
        }
        try
        {
            AtomicFile.WriteAllText(path, Serialize(live));
            HasUnsavedProgress = false;
        }
        catch (IOException ex)
        {
            HasUnsavedProgress = true;
            Log.Error($"Save file could not be written; the file on disk is as it was. {ex.Message}");
        }
    }

    /// <summary>A copy of the live record's five values (same player list) without a digest.</summary>
    public static SaveData SaveObjectCreator()
    {
        var live = SaveData.Instance ??= new SaveData();
        return new SaveData(live.RemoveAds, live.Level, live.Coins, live.Players, live.Mode);
    }

    /// <summary>The text the digest covers: the copy, pretty-printed, with an empty digest member.</summary>
    public static string SaveObjectJSON() => Serialize(SaveObjectCreator());

    /// <summary>Fills the live record from the save file and verifies its digest, or creates the file.</summary>
    public static void LoadProgress()
    {
        var path = GetSavePath();
        var live = SaveData.Instance ??= new SaveData();
        var read = DataFile.TryReadText(path, out var text, out var problem);
        if (read == DataFileRead.Missing)
        {
            Log.Info("New Game Creation Successful --> " + path);
            SaveProgress();
            return;
        }

        bool parsed = read == DataFileRead.Read && Json.TryOverwrite(text, live, out problem);
        if (parsed)
        {
            // A hand-written null list would otherwise hash like an empty one and then crash its readers.
            live.Players ??= new List<PlayerStats>();
        }
        if (!parsed && !KeepAside(path, problem))
        {
            // Unreadable and impossible to keep: the file stays as it is and nothing writes over it.
            untouchablePath = path;
            SaveData.Instance = new SaveData();
            Log.Warning("Save file modification detected, Resetting your progress !");
        }
        else if (!parsed || HashGenerator(SaveObjectJSON()) != live.hashOfSaveData)
        {
            // The progress resets all the same; the copy lets a save damaged on disk be looked into.
            if (parsed) KeepMismatched(path);
            SaveData.Instance = new SaveData();
            DeleteProgress();
            SaveProgress();
            Log.Warning("Save file modification detected, Resetting your progress !");
        }
        Log.Info("Game Load Successful --> " + path);
    }

    /// <summary>
    /// Runs the writer, the reader and the digest once on a throwaway record, touching no file and no
    /// live state, from any thread. Their first use loads code and the system's crypto library, which
    /// takes longer than a frame: done while the window opens, the splash's first frame is not held up.
    /// </summary>
    public static void Prepare()
    {
        var scratch = new SaveData();
        scratch.Players.Add(new PlayerStats { Name = "" });
        Json.TryOverwrite(Serialize(scratch), new SaveData(), out _);
        HashGenerator("");
    }

    /// <summary>SHA-256 of the UTF-8 bytes of <paramref name="saveContent"/>, as 64 lowercase hexadecimal digits.</summary>
    public static string HashGenerator(string saveContent) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(saveContent)));

    /// <summary>Deletes the save file if there is one.</summary>
    public static void DeleteProgress()
    {
        var path = GetSavePath();
        if (!File.Exists(path)) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file could not be deleted: {ex.Message}");
        }
    }

    private static string GetSavePath() => Path.Combine(CurrentEngine.DataFolder, FileName);

    // One writer for saving and checking alike, so the digest always covers the same whitespace.
    private static string Serialize(SaveData record) => Json.ToPrettyJson(record, JsonNulls.AsEmpty);

    /// <summary>Keeps an unreadable save as SavedGame.json.bad (or the next free name); false when no copy could be made.</summary>
    private static bool KeepAside(string path, string problem)
    {
        if (DataFile.SetAside(path, out var whyNot) is { } bad)
        {
            Log.Info($"Save file could not be read ({problem}); kept it as {bad}.");
            return true;
        }
        Log.Error($"Save file could not be read ({problem}) nor kept aside ({whyNot}); playing on defaults without saving over it.");
        return false;
    }

    private static void KeepMismatched(string path)
    {
        if (DataFile.SetAside(path, out var whyNot) is { } bad) Log.Info($"Save file's digest does not fit its values; kept it as {bad}.");
        else Log.Warning($"Save file's digest does not fit its values, and it could not be kept aside ({whyNot}).");
    }

    private static Engine CurrentEngine => Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    private static Logger Log => CurrentEngine.Log;
}
