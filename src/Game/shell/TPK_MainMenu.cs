using Anvil;

/// <summary>
/// The main menu: the coin balance, the mode choice, a rewarded video worth coins, removing ads,
/// resetting the progress, the help screen, links out and leaving the game.
/// </summary>
public sealed class TPK_MainMenu : Component
{
    public const int RewardedCoins = 100;

    public Scenes NextScene;

    public SceneObject? HelpScreen;

    public SceneObject? ExitDialogue;

    public int SequenceID;

    public TextLabel? coinsText;

    /// <summary>Asks before <see cref="ResetSaveData"/> wipes the progress.</summary>
    public SceneObject? ResetDialogue;

    /// <summary>The coin store's panel, which Escape closes like the menu's own panels.</summary>
    public SceneObject? StoreScreen;

    /// <summary>More panels over the menu (privacy, rate-us) that Escape closes before the menu's own.</summary>
    public readonly List<SceneObject> OverlayPanels = new();

    /// <summary>Hidden once ads are removed, since it has nothing left to do.</summary>
    public SceneObject? RemoveAdsButton;

    /// <summary>The store's page that lists the maker's games.</summary>
    public string MoreFunUrl = "";

    /// <summary>The store's page of this game.</summary>
    public string StoreListingUrl = "";

    private Action? rewarded;

    protected override void Start()
    {
        FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");
        ShellScreen.Begin(Engine);
        GameInitialization.InitializeIfNeeded();
        HelpScreen?.SetActive(false);
        ExitDialogue?.SetActive(false);
        ResetDialogue?.SetActive(false);
        ShowCoins();
        ShowRemoveAds();
        // The offer wall's video buys a run without the banner.
        if (!GameManager.Instance.SessionAd) TPK_AdsManager.ShowBanner();
    }

    protected override void Update()
    {
        // What the store takes shows on the menu's balance too (a label rebuilds only on change).
        if (StoreScreen is not null && StoreScreen.ActiveSelf) ShowCoins();
        // The desktop's back key is Escape: it closes what is open, else asks whether to leave.
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        for (int i = 0; i < OverlayPanels.Count; i++)
            if (Close(OverlayPanels[i])) return;
        if (Close(StoreScreen) || Close(HelpScreen) || Close(ResetDialogue) || Close(ExitDialogue)) return;
        ExitDialogue?.SetActive(true);
    }

    // The banner belongs to the menu: in a level it would cover the power-up row.
    protected override void OnDestroy() => TPK_AdsManager.HideBanner();

    public void PlayBtn()
    {
        LogEvents.Instance.Event("main_menu_completed", "main_menu_completed", "completed");
        ShellScreen.Load(Engine, NextScene);
    }

    /// <summary>Stores the mode the player chose, then goes on as <see cref="PlayBtn"/>.</summary>
    public void Mode(int mode)
    {
        Save.Mode = mode;
        TPK_SaveLoad.SaveProgress();
        PlayBtn();
    }

    public void RemoveAds()
    {
        Helper.RemoveAds();
        TPK_SaveLoad.SaveProgress();
        ShowRemoveAds();
    }

    public void ShowRateUs()
    {
        if (RateUs.Instance is { } prompt) prompt.ShowRateUs(true);
        else Log.Warning("The main menu has no rate-us prompt.");
    }

    public void Exit() => Engine.App.Quit();

    public void ShowRewarded() => TPK_AdsManager.ShowRewardedVideo(rewarded ??= OnRewarded);

    /// <summary>Starts the progress again: the save file is deleted and written anew with the defaults.</summary>
    public void ResetSaveData()
    {
        SaveData.Instance = null;
        TPK_SaveLoad.DeleteProgress();
        SaveData.Instance = new SaveData();
        TPK_SaveLoad.LoadProgress();
        ResetDialogue?.SetActive(false);
    }

    public void MoreFunBtn() => Engine.App.OpenUrl(MoreFunUrl);

    public void RateUsBtn() => Engine.App.OpenUrl(StoreListingUrl);

    /// <summary>The reward of the menu's video, run by the ad layer when it grants it.</summary>
    private void OnRewarded()
    {
        Save.Coins += RewardedCoins;
        TPK_SaveLoad.SaveProgress();
        ShowCoins();
    }

    private void ShowCoins() => CoinsLabel.Show(coinsText);

    private void ShowRemoveAds() => RemoveAdsButton?.SetActive(!Save.RemoveAds);

    private static bool Close(SceneObject? panel)
    {
        if (panel is null || !panel.ActiveSelf) return false;
        panel.SetActive(false);
        return true;
    }

    private static SaveData Save => SaveData.Instance ??= new SaveData();
}
