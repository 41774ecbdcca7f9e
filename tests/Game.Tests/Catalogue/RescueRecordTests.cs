/*
 * Tests the rescue records without loading a scene: the built-in list that pairs cutscene items
 * with level keys, and the saved status of each item. Lookups beyond the data give a fallback
 * value, and the list also logs an error, which the host collects.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.Catalogue;

public sealed class RescueRecordTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_rescue_list_maps_items_to_keys_and_clamps_past_the_end()
    {
        var configs = new LevelRescueConfigs();

        Assert.Equal(12, configs.dataLevels.Count);
        Assert.Equal(TypeManager.ECutSceneItem.Door, configs.GetItemLevelConfigByIndex(0));
        Assert.Equal("1", configs.Get_KeyPrefabLevelConfig_ByIndex(0));
        Assert.Empty(game.Lines(LogLevel.Error));

        // Valid indexes run from 0 to 11. Both 12 and 20 fall back to the last entry, Floor with
        // key "12", and each logs the index that was asked for.
        Assert.Equal(TypeManager.ECutSceneItem.Floor, configs.GetItemLevelConfigByIndex(12));
        Assert.Equal("12", configs.Get_KeyPrefabLevelConfig_ByIndex(20));
        Assert.Equal(["Miss cutScene index: 12 in chapter: 1", "Miss cutScene index: 20 in chapter: 1"], game.Lines(LogLevel.Error));
    }

    [Fact]
    public void Saved_rescue_status_falls_back_to_damaged()
    {
        var saves = new DatasSaveRescue([new DataSaveLevelRescue(TypeManager.ECutSceneItem.Bed, TypeManager.EStatusElement.VIP)]);

        Assert.Equal(TypeManager.EStatusElement.VIP, saves.GetStatusElementByTypeItem(TypeManager.ECutSceneItem.Bed));
        // Door has no saved record, so it counts as damaged.
        Assert.Equal(TypeManager.EStatusElement.DAMAGED, saves.GetStatusElementByTypeItem(TypeManager.ECutSceneItem.Door));
        Assert.Equal("Door", new DataLevelRescue(TypeManager.ECutSceneItem.Door, "1").typeItemLevelRescue);
    }
}
