/*
 * Feeds generated file contents to the game's readers of outside input and checks what each one
 * does with them. Every public method prepares a valid sample, lets Inputs.FileBytes derive inputs
 * from it and passes Run a case that stores or parses one input and returns whether it was
 * accepted. A broken rule throws through Require, which ends that reader's run; otherwise Run
 * returns the counts and timings as Figures. Cases of one reader share a host or folder, so each
 * case first clears or overwrites what the former one left and they must run one after another.
 */
using System.Diagnostics;
using System.Text;
using AdStandIns;
using Anvil;
using CsCheck;
using Zarvek.Desktop;

namespace Zarvek.Fuzz;

/// <summary>What one reader's run found.</summary>
public sealed record Figures(string Reader, int Cases, int Accepted, int Refused, double MaxCaseMilliseconds, double Seconds);

/// <summary>
/// One property per reader of outside input: every generated input is accepted, or refused with one
/// log line; no exception escapes; what was on disk is still there, whole, under its name or a .bad one.
/// </summary>
public static class Readers
{
    /// <summary>
    /// The names double as command-line filters and as test data. The test looks its reader up with
    /// Single, so a duplicate name would make it throw.
    /// </summary>
    public static readonly (string Name, Func<int, Figures> Run)[] All =
    [
        ("save file", SaveFile),
        ("preferences", Preferences),
        ("cf_level", StoredCatalogue),
        ("ads settings", AdsSettingsFile),
        ("analytics lines", AnalyticsLines),
        ("replay files", ReplayFiles),
        ("level templates", LevelTemplates),
        ("XML lists", XmlLists),
    ];

    /// <summary>
    /// The sample is a save the game itself has just written, so inputs start from the real format.
    /// The same path is then overwritten by each case.
    /// </summary>
    public static Figures SaveFile(int cases)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, TPK_SaveLoad.FileName);
        GameStatics.ResetForTests();
        SaveData.Instance = new SaveData(true, 7, 1234, [new PlayerStats { Name = "Ann", Lock = false }, new PlayerStats { Name = "Zoë" }], 2);
        TPK_SaveLoad.SaveProgress();
        var sample = File.ReadAllText(path);

        return Run("save file", Inputs.FileBytes(sample), cases, bytes =>
        {
            // Removes the former case's files, a .bad copy included, so that the checks below see
            // only what this load left behind.
            ClearFolder(host.DataFolder);
            File.WriteAllBytes(path, bytes);
            // The statics and the SaveData instance outlive a case; without this reset the load
            // would start from the values of the input before it.
            GameStatics.ResetForTests();
            host.LogSink.Clear();
            SaveData.Instance = new SaveData();
            TPK_SaveLoad.LoadProgress();

            bool accepted = OneLineAtMost(host.LogSink);
            if (accepted) Require(SameBytes(path, bytes), "a file that loaded was changed");
            // Refused: kept aside, or left alone; only a well-formed record with the wrong digest is reset by design.
            else Require(SameBytes(path + ".bad", bytes) || SameBytes(path, bytes) || IsSaveRecord(bytes), "an unreadable save was lost");
            return accepted;
        });
    }

    /// <summary>
    /// The folder is made here and not by a host because several hosts open it in turn: one writes
    /// the sample, then each case opens its own. The log is checked straight after that host is
    /// built, so the load under test is the one that happens during construction.
    /// </summary>
    public static Figures Preferences(int cases)
    {
        var folder = NewFolder();
        var path = Path.Combine(folder, "prefs.json");
        string sample;
        using (var host = new HeadlessHost(folder))
        {
            host.Engine.Prefs.SetInt("keyIndexLevel_ZV", 12);
            host.Engine.Prefs.SetFloat("volume", 0.25f);
            host.Engine.Prefs.SetString("cf_level", "{\"dataLevels\": []}");
            // Read while the host is still open, so the sample depends on the setters having
            // written the file already, not on disposal.
            sample = File.ReadAllText(path);
        }
        try
        {
            return Run("preferences", Inputs.FileBytes(sample), cases, bytes =>
            {
                ClearFolder(folder);
                File.WriteAllBytes(path, bytes);
                using var host = new HeadlessHost(folder);
                bool accepted = OneLineAtMost(host.LogSink);
                Require(SameBytes(path, bytes) || SameBytes(path + ".bad", bytes), "unreadable preferences were lost");
                host.Engine.Prefs.SetInt("after", 1);
                // Reopened starts a second host while this one is still alive, so SetInt must have
                // reached the disk at once. The check is skipped only for a refused file that
                // still holds its exact bytes after SetInt: it was left alone, so the new value
                // cannot be in it.
                if (!SameBytes(path, bytes) || accepted) Require(Reopened(folder).GetInt("after") == 1, "a change after the load was not kept");
                return accepted;
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Input reaches the reader through the preference that holds the catalogue, not through a
    /// file. Two samples are used: the default catalogue and a hand-written one with two entries.
    /// </summary>
    public static Figures StoredCatalogue(int cases)
    {
        using var host = new HeadlessHost();
        var sample = Zarvek.DataManager.ToJson(new Zarvek.LevelConfigs());
        var shortSample = "{\"dataLevels\": [{\"keyPrefabLevel\": \"1\", \"levelType\": 0, \"time\": 0}, {\"keyPrefabLevel\": \"5\", \"levelType\": 1, \"time\": 2.5}]}";
        return Run("cf_level", Inputs.FileBytes(sample, shortSample), cases, bytes =>
        {
            // The order matters: with the caches empty, reading levelConfigs below has to parse
            // the string just stored instead of handing back the former case's catalogue.
            Zarvek.DataManager.ClearCaches();
            host.LogSink.Clear();
            host.Engine.Prefs.SetString(Config.KeyRemoteConfig.configLevel, Encoding.UTF8.GetString(bytes));
            var catalogue = Zarvek.DataManager.levelConfigs;
            bool accepted = OneLineAtMost(host.LogSink);
            var entries = catalogue.dataLevels ?? [];
            // At most the first 200 entries are resolved, which bounds the time spent on an input
            // with a very long list.
            for (int i = 0; i < Math.Min(entries.Count, 200); i++)
            {
                var resolved = host.Engine.Assets.Resolve(Zarvek.LevelManager.CatalogueFolder + entries[i].keyPrefabLevel, ".json");
                // Null means that no such asset was found and passes. A key with "../" parts may
                // come back null, but not as a path outside the assets folder.
                Require(resolved is null || resolved.StartsWith(host.Engine.Assets.Folder, StringComparison.Ordinal), "a level path left the assets folder");
            }
            // The first level past the end has to map to index 0. For the two entries of
            // shortSample that is CatalogueIndex(3, 2) == 0.
            if (entries.Count > 0) Require(Zarvek.LevelManager.CatalogueIndex(entries.Count + 1, entries.Count) == 0, "levels past the end play the catalogue again");
            return accepted;
        });
    }

    /// <summary>
    /// Needs no game host: Load takes the folder and a logger, so a logger with a memory sink of
    /// its own is enough to count the lines.
    /// </summary>
    public static Figures AdsSettingsFile(int cases)
    {
        var folder = NewFolder();
        var path = Path.Combine(folder, AdsSettings.FileName);
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var sample = new AdsSettings { LatencySeconds = 1.5, Failure = AdFailureKind.EmptyResponse, AdPriority = AdPriority.Partner }.ToJson();
        try
        {
            return Run("ads settings", Inputs.FileBytes(sample), cases, bytes =>
            {
                ClearFolder(folder);
                File.WriteAllBytes(path, bytes);
                sink.Clear();
                var settings = AdsSettings.Load(folder, log);
                bool accepted = OneLineAtMost(sink);
                Require(SameBytes(path, bytes) || SameBytes(path + ".bad", bytes), "unreadable ads settings were lost");
                // Checked for refused inputs too, so whatever the file says, the settings handed
                // back must hold a latency within the limits.
                Require(settings.LatencySeconds is >= 0 and <= AdsSettings.MaxLatencySeconds, "latency out of range");
                return accepted;
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// This reader gets a logger only for writing the sample, so no log lines are counted here. The
    /// rule is that nothing throws, and an input counts as accepted once at least one record could
    /// be read from it. The sample goes to a file of its own, since the path under test is
    /// overwritten in each case.
    /// </summary>
    public static Figures AnalyticsLines(int cases)
    {
        var folder = NewFolder();
        var path = Path.Combine(folder, AnalyticsService.FileName);
        var writer = new AnalyticsFileWriter(Path.Combine(folder, "sample.jsonl"), new Logger());
        writer.Append(new DateTime(2026, 12, 23, 19, 0, 0), "level_start", "level", "Zoë 12");
        writer.Append(new DateTime(2026, 12, 23, 19, 0, 1), "level_complete", "level", "12");
        var sample = File.ReadAllText(writer.FilePath);
        try
        {
            return Run("analytics lines", Inputs.FileBytes(sample), cases, bytes =>
            {
                File.WriteAllBytes(path, bytes);
                var records = AnalyticsFileReader.Read(path);
                // Runs the line parser directly on the same text as well. Its answer is dropped
                // because only an escaping exception would matter.
                foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n')) AnalyticsFileReader.TryParse(line, out _);
                return records.Count > 0;
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Loads each input as a recording and, when it is accepted, plays its beginning into the host,
    /// so that events which parse but cannot be applied show up as well.
    /// </summary>
    public static Figures ReplayFiles(int cases)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "replay.json");
        var recording = new InputRecording
        {
            Frames = 40,
            Identity = new ReplayIdentity { Scene = "GamePlay", Mode = 1, Level = 3, GameVersion = "1.0.0" },
        };
        recording.Events.Add(new InputEvent { Frame = 3, Kind = "down", X = 540, Y = 960 });
        recording.Events.Add(new InputEvent { Frame = 4, Kind = "up", X = 540, Y = 960 });
        recording.Events.Add(new InputEvent { Frame = 9, Kind = "move", X = 10.5f, Y = 1900 });
        recording.Events.Add(new InputEvent { Frame = 12, Kind = "key-down", Key = "Escape" });
        recording.Events.Add(new InputEvent { Frame = 13, Kind = "key-up", Key = "Escape" });
        recording.Save(path);
        var sample = File.ReadAllText(path);

        return Run("replay files", Inputs.FileBytes(sample), cases, bytes =>
        {
            File.WriteAllBytes(path, bytes);
            var loaded = InputRecording.Load(path, out var error);
            // Exactly one of the two may be null: a recording without an error, or an error
            // without a recording.
            Require((loaded is null) != (error is null), "a replay must be loaded or refused with its reason");
            if (loaded is null) return false;
            // Without events the whole length counts as trailing. In the sample the last event is
            // at frame 13 of 40, which leaves 27 frames after it.
            int last = loaded.Events.Count > 0 ? loaded.Events[^1].Frame : 0;
            Require(loaded.Frames - last <= InputRecording.MaxTrailingFrames, "a replay runs far past its events");
            var replay = new InputReplay(loaded);
            // Stops after 30 frames, which covers the sample's events at frames 3 to 13 and keeps
            // an input with a huge frame count from stretching the case.
            for (int frame = 1; frame <= Math.Min(loaded.Frames, 30); frame++) replay.Apply(host.Engine, frame);
            return true;
        });
    }

    /// <summary>
    /// Samples come from the real assets folder, and names that do not exist there are left out.
    /// The host works on a temporary assets folder instead, so the generated bytes do not touch the
    /// real levels.
    /// </summary>
    public static Figures LevelTemplates(int cases)
    {
        var assets = NewFolder();
        var levels = Directory.CreateDirectory(Path.Combine(assets, "ScrewNewLevelPrefab")).FullName;
        var real = Path.Combine(AssetsLocator.Find(), "ScrewNewLevelPrefab");
        var samples = new[] { "Level 1.json", "Level 9.json", "Level 10.json" }.Where(n => File.Exists(Path.Combine(real, n))).Select(n => File.ReadAllText(Path.Combine(real, n))).ToArray();
        try
        {
            using var host = new HeadlessHost(assetsFolder: assets);
            Zarvek.LevelTemplateLoader.Register(host.Engine);
            const string Level = "ScrewNewLevelPrefab/Level 1";
            return Run("level templates", Inputs.FileBytes(samples), cases, bytes =>
            {
                File.WriteAllBytes(Path.Combine(levels, "Level 1.json"), bytes);
                // Each case writes to the same file name, so a cached template would hide the new
                // bytes from Instantiate.
                host.Engine.Templates.ClearCache();
                host.LogSink.Clear();
                var level = host.Engine.Templates.Instantiate(Level);
                if (level is null)
                {
                    Require(host.LogSink.Count(LogLevel.Error) == 1, "a refused template says so in one error line");
                    return false;
                }
                level.Destroy();
                // Gives the engine one frame after Destroy before the next case uses the same
                // host, so that instances do not pile up over a run.
                host.Step();
                return true;
            });
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// The sample carries a non-ASCII letter, an apostrophe, an entity and a nested element, so
    /// that the inputs derived from it start from more than plain attributes.
    /// </summary>
    public static Figures XmlLists(int cases)
    {
        const string sample = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<games>\n  <game name=\"Bolt Out\" url=\"https://example.com/bolt\" icon=\"Promo/bolt.png\" />\n" +
            "  <game name=\"Zoë's Nuts\" url=\"https://example.com/nuts\" icon=\"Promo/nuts.png\"><note>a &amp; b</note></game>\n</games>";
        return Run("XML lists", Inputs.FileBytes(sample), cases, bytes =>
        {
            bool ok = SafeXml.TryParse(Encoding.UTF8.GetString(bytes), out var document, out var error);
            // Success needs a document and an empty error, refusal needs no document and a
            // non-empty error; a mixture of the two fails the case.
            Require(ok ? document is not null && error.Length == 0 : document is null && error.Length > 0, "parsed or refused with a reason");
            return ok;
        });
    }

    /// <summary>Samples <paramref name="cases"/> inputs one at a time; the case returns whether the input was accepted.</summary>
    private static Figures Run<T>(string reader, Gen<T> gen, int cases, Func<T, bool> check)
    {
        int accepted = 0, refused = 0;
        double slowest = 0;
        var total = Stopwatch.StartNew();
        // One thread is required: the checks share a host, a folder and the game's statics, and
        // the counters here are plain locals. An exception from the check leaves through Sample,
        // so no Figures are returned for a failed run.
        Check.Sample(gen, input =>
        {
            long start = Stopwatch.GetTimestamp();
            if (check(input)) accepted++;
            else refused++;
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }, iter: cases, threads: 1, print: Show);
        // Cases is the number of checks that finished, not the number asked for, which is what
        // lets the test compare the two.
        return new Figures(reader, accepted + refused, accepted, refused, slowest, total.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Decoding cannot fail here, since invalid UTF-8 turns into replacement characters. The length
    /// in front is that of the whole input even when the text is clipped.
    /// </summary>
    private static string Show<T>(T input) => input is byte[] bytes
        ? $"{bytes.Length} bytes: {Clip(Encoding.UTF8.GetString(bytes))}"
        : Clip(input?.ToString() ?? "null");

    /// <summary>
    /// Up to 400 characters stay as they are; a text of 1,000 becomes its first 400 plus three
    /// dots, 403 in all.
    /// </summary>
    private static string Clip(string text) => text.Length <= 400 ? text : text[..400] + "...";

    /// <summary>No more than one warning and one error, and nothing else above information; true when there was neither.</summary>
    private static bool OneLineAtMost(MemoryLogSink sink)
    {
        // One warning together with one error still passes, but like either of them alone it makes
        // the input count as refused.
        int warnings = sink.Count(LogLevel.Warning), errors = sink.Count(LogLevel.Error);
        Require(warnings <= 1 && errors <= 1, $"more than one line for one input: {string.Join(" | ", sink.Lines.Where(l => l.Level != LogLevel.Info).Select(l => Clip(l.Text)))}");
        return warnings + errors == 0;
    }

    /// <summary>
    /// Throws instead of using a test framework's assertion, so the same check works from the
    /// command line, where Main turns the exception into a FAILED row.
    /// </summary>
    private static void Require(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException(what);
    }

    /// <summary>
    /// A missing file counts as different, and the length is compared first so that a file of
    /// another size is not read.
    /// </summary>
    private static bool SameBytes(string path, byte[] bytes) =>
        File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);

    /// <summary>
    /// Tells whether the bytes decode as text and fit a SaveData, whatever their digest. The probe
    /// file lies outside the folder under test, so it cannot disturb the files being checked, and
    /// the process id in its name keeps runs side by side apart.
    /// </summary>
    private static bool IsSaveRecord(byte[] bytes)
    {
        var probe = Path.Combine(Path.GetTempPath(), "zarvek-fuzz-probe-" + Environment.ProcessId + ".json");
        File.WriteAllBytes(probe, bytes);
        try
        {
            return DataFile.TryReadText(probe, out var text, out _) == DataFileRead.Read && Json.TryOverwrite(text, new SaveData(), out _);
        }
        finally
        {
            File.Delete(probe);
        }
    }

    /// <summary>
    /// Opens the folder with a fresh host, so a value found here was read from disk and not just
    /// remembered by the host that set it.
    /// </summary>
    private static Preferences Reopened(string folder)
    {
        using var host = new HeadlessHost(folder);
        return host.Engine.Prefs;
    }

    private static string NewFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "zarvek-fuzz-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Deletes only the files directly in the folder; subfolders stay.
    /// </summary>
    private static void ClearFolder(string folder)
    {
        foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
    }
}
