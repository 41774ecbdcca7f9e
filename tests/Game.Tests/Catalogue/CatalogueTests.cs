/*
 * Tests how the stored data behind levels and settings is read: the level catalogue, the remote
 * configuration, the small config switches and the progress keys. Each test writes raw values into
 * the preferences of a fresh host, then reads them back through the static DataManager, Config or
 * LevelManager members. Values must therefore be stored before the first read, since the catalogue
 * and the remote configuration hand back the same object on later reads. The host is disposed
 * after each test.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.Catalogue;

public sealed class CatalogueTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_built_in_catalogue_has_85_levels_with_every_fifth_special()
    {
        var levels = DataManager.levelConfigs.dataLevels;

        Assert.Equal(85, levels.Count);
        // Level numbers start at 1 and list positions at 0, so levels[4] must carry key "5" and,
        // as 5 % 5 is 0, be SPECIAL.
        for (int n = 1; n <= 85; n++)
        {
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), levels[n - 1].keyPrefabLevel);
            Assert.Equal(n % 5 == 0 ? TypeManager.LevelType.SPECIAL : TypeManager.LevelType.NORMAL, levels[n - 1].levelType);
            Assert.Equal(0f, levels[n - 1].time);
        }
        // Repeated reads share one object, and falling back to the built-in list must not store it
        // under the key.
        Assert.Same(DataManager.levelConfigs, DataManager.levelConfigs);
        Assert.False(game.Engine.Prefs.HasKey("cf_level"));
    }

    [Fact]
    public void A_stored_catalogue_replaces_the_built_in_one_in_its_own_order()
    {
        // Key 7 stands before key 3, so a loader that sorted by key would fail here. Level types
        // are stored as numbers: 2 reads as TIME_COUNT and 0 as NORMAL.
        game.Engine.Prefs.SetString("cf_level",
            "{\"dataLevels\":[{\"keyPrefabLevel\":\"7\",\"levelType\":2,\"time\":30},{\"keyPrefabLevel\":\"3\",\"levelType\":0,\"time\":0}]}");

        var levels = DataManager.levelConfigs.dataLevels;

        Assert.Equal([("7", TypeManager.LevelType.TIME_COUNT, 30f), ("3", TypeManager.LevelType.NORMAL, 0f)],
            levels.Select(l => (l.keyPrefabLevel, l.levelType, l.time)));
    }

    [Theory]
    [InlineData("cf_level")]
    [InlineData("game_configs")]
    public void An_unparsable_stored_value_gives_one_warning_and_the_defaults(string key)
    {
        game.Engine.Prefs.SetString(key, "{ not json");

        // Both configurations are read in both cases though one key is broken. The other key is
        // absent, which must give defaults silently, or the single warning below would be two.
        Assert.Equal(85, DataManager.levelConfigs.dataLevels.Count);
        Assert.Equal(5, DataManager.gameConfigRemote.level_StartShowCollapse);

        var warning = Assert.Single(game.Lines(LogLevel.Warning));
        Assert.Contains(key, warning);
    }

    [Fact]
    public void The_remote_configuration_is_written_back_on_every_read()
    {
        game.Engine.Prefs.SetString("game_configs", "{\"configTutorial\":0}");

        var config = DataManager.gameConfigRemote;
        // Just configTutorial was stored; the other three values come from the defaults.
        Assert.Equal((5, 0, 5, true), (config.level_StartShowCollapse, config.configTutorial, config.level_ShowModeRescue, config.activeModeRescue));
        Assert.Equal(DataManager.ToJson(config), game.Engine.Prefs.GetString("game_configs"));

        // Changing the object in memory and deleting the key shows that the next read keeps the
        // object and writes its present state, 9, back again.
        config.level_ShowModeRescue = 9;
        game.Engine.Prefs.DeleteKey("game_configs");
        Assert.Same(config, DataManager.gameConfigRemote);
        Assert.Contains("\"level_ShowModeRescue\": 9", game.Engine.Prefs.GetString("game_configs"));
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Config_getters_clamp_to_0_and_1(int stored, int read)
    {
        game.Engine.Prefs.SetInt("cf_show_quest_progress", stored);
        game.Engine.Prefs.SetInt("cf_banner_position", stored);
        game.Engine.Prefs.SetInt("cf_show_screen_order", stored);

        Assert.Equal((read, read, read), (Config.ConfigShowQuestProgress, Config.ConfigBannerPosition, Config.ConfigShowScreenOrder));
    }

    [Fact]
    public void Config_getter_defaults()
    {
        Assert.Equal((0, 1, 0), (Config.ConfigBannerPosition, Config.ConfigShowQuestProgress, Config.ConfigShowScreenOrder));
    }

    [Fact]
    public void ToJson_leaves_out_null_members()
    {
        // The null key vanishes from the text, while the enum is written as its number, SPECIAL as
        // 1.
        var json = DataManager.ToJson(new DataLevel(null!, TypeManager.LevelType.SPECIAL, 2.5f));

        Assert.Equal("{\n    \"levelType\": 1,\n    \"time\": 2.5\n}", json);
    }

    [Fact]
    public void Progress_keys_default_to_0_and_persist()
    {
        Assert.Equal((0, 0), (DataManager.indexLevel_ZV, DataManager.levelUnlock_ZV));

        DataManager.indexLevel_ZV = 4;

        Assert.Equal(4, game.Engine.Prefs.GetInt("keyIndexLevel_ZV"));
    }

    [Theory]
    [InlineData(1, 85, 0)]
    [InlineData(85, 85, 84)]
    [InlineData(86, 85, 0)]
    [InlineData(172, 85, 1)]
    [InlineData(0, 85, 84)]
    public void Level_numbers_past_the_catalogue_play_it_again_from_the_start(int level, int count, int index)
    {
        // The index is level - 1 wrapped into 0..count - 1: 172 gives 171, which is 2 * 85 + 1, so
        // 1. Level 0 gives -1 and must wrap to 84, where a bare C# remainder would stay negative.
        Assert.Equal(index, LevelManager.CatalogueIndex(level, count));
    }
}
