namespace Zarvek;

/// <summary>One catalogue entry: the key appended to the template path, the level's kind and a time value.</summary>
[Serializable]
public struct DataLevel
{
    public string keyPrefabLevel;
    public TypeManager.LevelType levelType;
    public float time;

    public DataLevel(string _keyPrefab, TypeManager.LevelType _levelType, float _time)
    {
        keyPrefabLevel = _keyPrefab;
        levelType = _levelType;
        time = _time;
    }
}
