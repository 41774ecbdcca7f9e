using System.Security.Cryptography;
using System.Text;
using Anvil;

/// <summary>
/// Persists <see cref="SaveData.Instance"/> as SavedGame.json in the data folder, with a SHA-256 digest
/// of its own content; a file whose digest does not fit its values resets the progress.
/// </summary>
public static class TPK_SaveLoad
{
    public const string FileName = "SavedGame.json";
    public const string BadFileSuffix = ".bad";

    /// <summary>Computes the digest of the live record, stores it in the record and writes the file.</summary>
    public static void SaveProgress()
    {
        var live = SaveData.Instance ??= new SaveData();
        live.hashOfSaveData = HashGenerator(SaveObjectJSON());
        var path = GetSavePath();
        try
        {
            AtomicFile.WriteAllText(path, Serialize(live));
        }
        catch (IOException ex)
        {
            Log.Error($"Save file could not be written; the previous one is kept. {ex.Message}");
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
        if (!File.Exists(path))
        {
            Log.Info("New Game Creation Successful --> " + path);
            SaveProgress();
            return;
        }

        bool intact = TryOverwriteFromFile(path, live);
        if (intact)
        {
            // A hand-written null list would otherwise hash like an empty one and then crash its readers.
            live.Players ??= new List<PlayerStats>();
            intact = HashGenerator(SaveObjectJSON()) == live.hashOfSaveData;
        }
        if (!intact)
        {
            SaveData.Instance = new SaveData();
            DeleteProgress();
            SaveProgress();
            Log.Warning("Save file modification detected, Resetting your progress !");
        }
        Log.Info("Game Load Successful --> " + path);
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

    /// <summary>
    /// Overwrites <paramref name="live"/> from the file. A file that cannot be read or is not a save
    /// record is kept beside it as SavedGame.json.bad and reported as not intact.
    /// </summary>
    private static bool TryOverwriteFromFile(string path, SaveData live)
    {
        string problem;
        try
        {
            if (Json.TryOverwrite(File.ReadAllText(path, Encoding.UTF8), live, out problem)) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        KeepAside(path, problem);
        return false;
    }

    private static void KeepAside(string path, string problem)
    {
        var bad = path + BadFileSuffix;
        try
        {
            File.Move(path, bad, overwrite: true);
            Log.Info($"Save file could not be read ({problem}); kept it as {bad}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Save file could not be read ({problem}) nor kept as {bad} ({ex.Message}).");
        }
    }

    private static Engine CurrentEngine => Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    private static Logger Log => CurrentEngine.Log;
}
