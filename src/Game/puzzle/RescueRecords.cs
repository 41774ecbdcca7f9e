/*
 * Holds the rescue mode's serializable records: a table of levels, saved statuses per item, and
 * resource amounts. LevelRescueConfigs fills its table on construction, and both of its getters
 * read through EntryAt, so they share its fallback for an index past the end. Level records keep
 * their item as text and parse it back on each read, while save records hold the enum value
 * itself.
 */
using Anvil;

namespace Zarvek;

// Data records of the rescue mode. The game keeps them for that mode; nothing here plays it.

/// <summary>One rescue level: the name of its cut-scene item and its template key.</summary>
[Serializable]
public struct DataLevelRescue
{
    /// <summary>
    /// The enum member's name as text, so after a member is renamed, text saved under the old name
    /// reads back as None.
    /// </summary>
    public string typeItemLevelRescue;
    public string keyPrefabLevel;

    public DataLevelRescue(TypeManager.ECutSceneItem _sceneItem, string _keyPrefabLevel)
    {
        typeItemLevelRescue = _sceneItem.ToString();
        keyPrefabLevel = _keyPrefabLevel;
    }

    /// <summary>
    /// Null or unknown text gives None instead of throwing.
    /// </summary>
    public readonly TypeManager.ECutSceneItem GetTypeItemLevel() =>
        Enum.TryParse<TypeManager.ECutSceneItem>(typeItemLevelRescue, out var item) ? item : TypeManager.ECutSceneItem.None;
}

/// <summary>The rescue levels of chapter 1: items Door to Floor with keys "1" to "12".</summary>
[Serializable]
public class LevelRescueConfigs
{
    public List<DataLevelRescue> dataLevels = new();

    public LevelRescueConfigs()
    {
        // List positions start at 0 and items at 1, so index 0 holds item 1 with key "1".
        for (int n = 1; n <= 12; n++)
            dataLevels.Add(new DataLevelRescue((TypeManager.ECutSceneItem)n, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public TypeManager.ECutSceneItem GetItemLevelConfigByIndex(int index) => EntryAt(index).GetTypeItemLevel();

    public string Get_KeyPrefabLevelConfig_ByIndex(int index) => EntryAt(index).keyPrefabLevel;

    private DataLevelRescue EntryAt(int index)
    {
        // Index 12 in the twelve-entry table logs an error and yields the last entry, key "12".
        if (index < dataLevels.Count) return dataLevels[index];
        Engine.Current?.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Miss cutScene index: {0} in chapter: 1", index));
        return dataLevels[^1];
    }
}

[Serializable]
public class DataSaveLevelRescue
{
    public TypeManager.EStatusElement statusItem;
    public TypeManager.ECutSceneItem typeItem;

    public DataSaveLevelRescue()
    {
    }

    public DataSaveLevelRescue(TypeManager.ECutSceneItem _typeItem, TypeManager.EStatusElement _statusItem)
    {
        typeItem = _typeItem;
        statusItem = _statusItem;
    }
}

[Serializable]
public class DatasSaveRescue
{
    public List<DataSaveLevelRescue> dataSaves;

    public DatasSaveRescue() => dataSaves = new();

    /// <summary>
    /// Keeps the caller's list itself, so later changes to it show here too.
    /// </summary>
    public DatasSaveRescue(List<DataSaveLevelRescue> saves) => dataSaves = saves;

    public TypeManager.EStatusElement GetStatusElementByTypeItem(TypeManager.ECutSceneItem _typeItem)
    {
        // The first match wins if an item is listed twice; an item with no record counts as
        // DAMAGED.
        foreach (var save in dataSaves)
            if (save.typeItem == _typeItem) return save.statusItem;
        return TypeManager.EStatusElement.DAMAGED;
    }
}

[Serializable]
public class DataTypeResource
{
    public RES_type type;
    public int id;

    public DataTypeResource()
    {
    }

    public DataTypeResource(RES_type type, int id)
    {
        this.type = type;
        this.id = id;
    }
}

[Serializable]
public class DataResource
{
    public DataTypeResource? dataTypeResource;
    public int amount;
}
