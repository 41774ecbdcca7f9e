namespace Anvil;

/// <summary>
/// The preference store: integers, floats and strings by key, kept in prefs.json in the data folder
/// and written at once, atomically, on every change.
/// </summary>
/// <remarks>
/// <para>A key holds one value of one type; setting it with another type replaces it. Reading a key with
/// the wrong type, or one that is absent, gives the default.</para>
/// <para>A missing file means an empty store. A file that cannot be read or does not hold a store is
/// kept under the first free name of prefs.json.bad, prefs.json.bad.1, ... with one warning, and the
/// store starts empty. When no such copy can be made the file is left as it is and never written over:
/// the store runs on defaults in memory only, and one error line says so.
/// When a write fails the values stay in memory and one error line is logged; every later change (or
/// <see cref="Save"/>) tries again, and the first success after a failure is logged once.</para>
/// </remarks>
public sealed class Preferences
{
    private readonly string path;
    private readonly Logger log;
    private PreferencesFile data = new();
    private bool failing;
    private bool keepFileUntouched;

    internal Preferences(string path, Logger log)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    /// <summary>The file the store lives in.</summary>
    public string FilePath => path;

    /// <summary>Raised after a stored value changes (set to something new, deleted, or all deleted), on the thread that changed it.</summary>
    public event Action? Changed;

    /// <summary>True while the values in memory are not yet on disk (the last write failed).</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        data.ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        data.floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        data.strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Set(data.ints, key, value);

    /// <summary>Stores a float; NaN and the infinities are kept as they are.</summary>
    public void SetFloat(string key, float value) => Set(data.floats, key, value);

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string value) => Set(data.strings, key, value ?? "");

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) =>
        data.ints.ContainsKey(key) || data.floats.ContainsKey(key) || data.strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!RemoveEverywhere(key)) return;
        Write();
        Changed?.Invoke();
    }

    public void DeleteAll()
    {
        if (data.ints.Count + data.floats.Count + data.strings.Count == 0 && !HasUnsavedChanges) return;
        data = new PreferencesFile();
        Write();
        Changed?.Invoke();
    }

    /// <summary>
    /// Writes the store if a change is not yet on disk. Every change is written at once anyway, so this
    /// only retries a failed write. True when the file holds the values in memory.
    /// </summary>
    public bool Save() => !HasUnsavedChanges || Write();

    private void Set<T>(Dictionary<string, T> table, string key, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        bool same = table.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value);
        if (same && !HasUnsavedChanges) return;
        RemoveEverywhere(key);
        table[key] = value;
        Write();
        if (!same) Changed?.Invoke();
    }

    private bool RemoveEverywhere(string key) =>
        data.ints.Remove(key) | data.floats.Remove(key) | data.strings.Remove(key);

    private bool Write()
    {
        if (keepFileUntouched)
        {
            HasUnsavedChanges = true;
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(path, Json.ToPrettyJson(data));
        }
        catch (IOException ex)
        {
            HasUnsavedChanges = true;
            if (!failing) log.Error($"Preferences could not be saved; they are kept in memory and saved on the next change. {ex.Message}");
            failing = true;
            return false;
        }
        if (failing) log.Info($"Preferences saved to {path} again.");
        failing = false;
        HasUnsavedChanges = false;
        return true;
    }

    private void Load()
    {
        var read = DataFile.TryReadText(path, out var text, out var problem);
        if (read == DataFileRead.Missing) return;
        if (read == DataFileRead.Read && Json.TryFromJson<PreferencesFile>(text, out var loaded, out problem) && loaded is not null)
        {
            data = loaded.WithoutNulls();
            return;
        }
        if (DataFile.SetAside(path, out var whyNot) is { } bad)
        {
            log.Warning($"Preferences file {path} could not be read ({problem}); moved it to {bad} and started from defaults.");
            return;
        }
        keepFileUntouched = true;
        log.Error($"Preferences file {path} could not be read ({problem}) nor set aside ({whyNot}); running on defaults without saving over it.");
    }
}

/// <summary>The shape of prefs.json: one object per value type, keys in ordinal order.</summary>
internal sealed class PreferencesFile
{
    public Dictionary<string, int> ints = new();
    public Dictionary<string, float> floats = new();
    public Dictionary<string, string> strings = new();

    /// <summary>Drops what a hand edit can leave that the store never holds: absent tables and null strings.</summary>
    public PreferencesFile WithoutNulls()
    {
        ints ??= new();
        floats ??= new();
        strings ??= new();
        var nullKeys = new List<string>();
        foreach (var (key, value) in strings) if (value is null) nullKeys.Add(key);
        foreach (var key in nullKeys) strings.Remove(key);
        return this;
    }
}
