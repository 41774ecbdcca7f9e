using System.Globalization;
using Anvil;

/// <summary>Credits a won challenge's coin rewards to the save record and shows what was earned on the result panels.</summary>
public sealed class ChallengeCoins : Component
{
    public TPK_GameController? controller;

    /// <summary>The earned amount on each result panel.</summary>
    public List<TextLabel> earnedLabels = new();

    /// <summary>Coins this level has earned so far.</summary>
    public int Earned { get; private set; }

    protected override void Start()
    {
        if (controller is not null) controller.Rewarded += Credit;
    }

    protected override void OnDestroy()
    {
        if (controller is not null) controller.Rewarded -= Credit;
    }

    private void Credit(Reward_Info reward)
    {
        if (reward.RewardType != RewardTypes.Coins || reward.RewardAmount <= 0) return;
        var save = SaveData.Instance ??= new SaveData();
        save.Coins += reward.RewardAmount;
        TPK_SaveLoad.SaveProgress();
        Earned += reward.RewardAmount;
        string text = "+" + Earned.ToString(CultureInfo.InvariantCulture) + " COINS";
        foreach (var label in earnedLabels) label.Text = text;
    }
}
