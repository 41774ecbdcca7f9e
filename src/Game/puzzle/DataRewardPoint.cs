namespace Zarvek;

/// <summary>One reward on a progress track.</summary>
[Serializable]
public class DataRewardPoint
{
    public RES_type typeReward;
    public int value;

    public DataRewardPoint()
    {
    }

    public DataRewardPoint(RES_type _typeReward, int _value)
    {
        typeReward = _typeReward;
        value = _value;
    }
}

/// <summary>A progress track of rewards.</summary>
[Serializable]
public class ConfigRewardPoint
{
    public List<DataRewardPoint> dataRewardPoints = new();
}
