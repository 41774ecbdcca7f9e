namespace Zarvek;

/// <summary>The level catalogue; level number n is entry n - 1.</summary>
[Serializable]
public class LevelConfigs
{
    public const int BuiltInCount = 85;

    public List<DataLevel> dataLevels = new();

    /// <summary>The built-in catalogue: keys "1" to "85", every fifth level special.</summary>
    public LevelConfigs()
    {
        for (int n = 1; n <= BuiltInCount; n++)
        {
            var type = n % 5 == 0 ? TypeManager.LevelType.SPECIAL : TypeManager.LevelType.NORMAL;
            dataLevels.Add(new DataLevel(n.ToString(System.Globalization.CultureInfo.InvariantCulture), type, 0f));
        }
    }
}
