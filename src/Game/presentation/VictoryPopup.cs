using System.Globalization;
using Anvil;
using Zarvek;

/// <summary>The popup of a won level: the reward, the coin balance and the button to the next level.</summary>
public sealed class VictoryPopup : Component
{
    /// <summary>The reward's text, as the scene wrote it.</summary>
    public TextLabel? txt_ValueReward;

    public Button? btn_Next;

    public TextLabel? coinsText;

    protected override void Start()
    {
        if (SceneValues.Expect(this, btn_Next, nameof(btn_Next))) btn_Next!.OnClick.AddListener(Next);
        SceneValues.Expect(this, coinsText, nameof(coinsText));
        UpdateCoinsText();
    }

    // Shown on every win, after the win's coins are paid: the label follows the live balance. A few wins
    // into the catalogue, the rate-us prompt asks over this panel (the advance comes after this).
    protected override void OnEnable()
    {
        UpdateCoinsText();
        if ((SaveData.Instance?.Mode ?? 1) == 1) RateUs.OfferAfterWin(DataManager.indexLevel_ZV + 1);
    }

    public void UpdateCoinsText() => CoinsLabel.Show(coinsText);

    private void Next()
    {
        UpdateCoinsText();
        // The win has already moved the progress on: this loads the next level.
        Zarvek.GameManager.Instance.ReloadLevel();
        SceneObject.SetActive(false);
        Log.Info("Level_started_" + DataManager.indexLevel_ZV.ToString(CultureInfo.InvariantCulture));
    }
}
