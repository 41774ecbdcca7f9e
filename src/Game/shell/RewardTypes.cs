/// <summary>What a reward bracket of the objective controller gives.</summary>
public enum RewardTypes
{
    Coins = 0,
    Other = 1,
}
