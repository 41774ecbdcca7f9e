namespace Anvil.Tests.Persistence;

[Collection(ProcessWideState.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();

    private string PrefsPath => folder.File("prefs.json");

    private Preferences Open()
    {
        var logger = new Logger();
        logger.AddSink(log);
        return new Preferences(PrefsPath, logger);
    }

    public void Dispose()
    {
        AtomicFile.FaultInjector = null;
        folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_restart_and_the_file_is_sorted_pretty_json()
    {
        var prefs = Open();
        prefs.SetInt("keyIndexLevel_ZV", 4);
        prefs.SetInt("item_bomb", 2);
        prefs.SetFloat("volume", 0.1f);
        prefs.SetString("cf_level", "{\"dataLevels\": []}");

        var again = Open();

        Assert.Equal(4, again.GetInt("keyIndexLevel_ZV"));
        Assert.Equal(2, again.GetInt("item_bomb"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal("{\"dataLevels\": []}", again.GetString("cf_level"));
        Assert.Equal(
            "{\n" +
            "    \"ints\": {\n" +
            "        \"item_bomb\": 2,\n" +
            "        \"keyIndexLevel_ZV\": 4\n" +
            "    },\n" +
            "    \"floats\": {\n" +
            "        \"volume\": 0.1\n" +
            "    },\n" +
            "    \"strings\": {\n" +
            "        \"cf_level\": \"{\\\"dataLevels\\\": []}\"\n" +
            "    }\n" +
            "}",
            File.ReadAllText(PrefsPath));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_the_default()
    {
        var prefs = Open();
        Assert.Equal(5, prefs.GetInt("absent", 5));
        Assert.False(prefs.HasKey("absent"));

        prefs.SetString("k", "text");
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.Equal(2.5f, prefs.GetFloat("k", 2.5f));

        prefs.SetInt("k", 3);
        Assert.Equal("none", prefs.GetString("k", "none"));
        Assert.Equal(3, Open().GetInt("k"));
        Assert.Equal("none", Open().GetString("k", "none"));
    }

    [Fact]
    public void Deleting_keys_is_written_at_once()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        prefs.SetFloat("c", float.NaN);
        Assert.True(float.IsNaN(Open().GetFloat("c")));

        prefs.DeleteKey("a");
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        prefs.DeleteAll();
        var reopened = Open();
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_intact_and_loadable()
    {
        var prefs = Open();
        prefs.SetInt("keyIndexLevel_ZV", 1);
        var before = File.ReadAllBytes(PrefsPath);

        string? leftover = null;
        AtomicFile.FaultInjector = temp => { leftover = temp; throw new InvalidOperationException("power cut"); };
        Assert.Throws<InvalidOperationException>(() => prefs.SetInt("keyIndexLevel_ZV", 2));
        AtomicFile.FaultInjector = null;

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.True(File.Exists(leftover), "the half-done write stays behind, as after a real crash");

        var restarted = Open();
        Assert.Equal(1, restarted.GetInt("keyIndexLevel_ZV"));
        restarted.SetInt("keyIndexLevel_ZV", 3);
        Assert.Equal(3, Open().GetInt("keyIndexLevel_ZV"));
        Assert.Equal(1, AtomicFile.RemoveLeftovers(folder.Path));
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"ints\": {\"a\": \"one\"}}")]
    [InlineData("{\"floats\": []}")]
    public void A_corrupt_file_is_kept_under_a_free_bad_name_with_one_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(PrefsPath + ".bad", "older bad file");
        File.WriteAllText(PrefsPath, content);

        var prefs = Open();

        Assert.Equal(7, prefs.GetInt("a", 7));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal("older bad file", File.ReadAllText(PrefsPath + ".bad"));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad.1"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(PrefsPath, line.Text);
        Assert.Contains(PrefsPath + ".bad.1", line.Text);

        prefs.SetInt("a", 1);
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void A_failing_write_logs_one_error_keeps_values_and_succeeds_on_a_later_change()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        AtomicFile.FaultInjector = _ => throw new IOException("disk full");

        prefs.SetInt("a", 2);
        prefs.SetString("b", "x");

        Assert.Equal(2, prefs.GetInt("a"));
        Assert.True(prefs.HasUnsavedChanges);
        Assert.False(prefs.Save());
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal(1, Open().GetInt("a"));

        AtomicFile.FaultInjector = null;
        prefs.SetInt("a", 2);

        Assert.False(prefs.HasUnsavedChanges);
        var reopened = Open();
        Assert.Equal(2, reopened.GetInt("a"));
        Assert.Equal("x", reopened.GetString("b"));
        Assert.Equal(LogLevel.Info, log.Lines[^1].Level);
    }
}
