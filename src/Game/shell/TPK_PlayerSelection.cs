using System.Collections;
using Anvil;

/// <summary>
/// Player selection: pages through the configured players one at a time with their object, three
/// bars and lock state, unlocks a locked one with coins, and loads <see cref="NextScene"/> with the
/// chosen player.
/// </summary>
public sealed class TPK_PlayerSelection : Component
{
    public const float LoadingSequenceSeconds = 3f;

    public Scenes PreviousScene;

    public Scenes NextScene;

    public Selection_Elements Selection_UI = new();

    public PlayerAttributes[] Players = [];

    public int SequenceID;

    /// <summary>Before loading, show an interstitial and wait <see cref="LoadingSequenceSeconds"/>.</summary>
    public bool LoadingSequence;

    public int LoadingSequenceID;

    private SceneLoadOperation? async;

    private int current;

    private bool loading;
    private Action? showDialog;
    private Action? coinUnlock;

    /// <summary>The index of the player on display.</summary>
    public int Current => current;

    protected override void Start()
    {
        LogEvents.Instance.Event("player_selection_started", "player_selection_started", "started");
        ShellScreen.Begin(Engine);
        if (Selection_UI.FillBar is not null) Selection_UI.FillBar.FillAmount = 0f;
        Selection_UI.LoadingScreen?.SetActive(false);
        GameInitialization.InitializeIfNeeded();
        Players ??= [];
        if (Players.Length == 0) Log.Warning($"{nameof(TPK_PlayerSelection)} on '{Name}' has no players configured; none can be chosen.");
        CheckPrices();
        Players = PlayerDataHandler.CheckSaveDataPlayers(Players);
        current = 0;
        ShowCurrent();
        TPK_AdsManager.ShowInterstitial();
    }

    protected override void Update()
    {
        ShellScreen.ShowProgress(Selection_UI.FillBar, async);
        if (loading) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Left) && current > 0) Previous();
        else if (input.GetKeyDown(Key.Right) && current < Players.Length - 1) Next();
        else if (input.GetKeyDown(Key.Enter) && Selection_UI.PlayBtn is { } play && play.SceneObject.ActiveInHierarchy) PlayLevel();
        // The desktop's back key is Escape, as in level selection.
        // An open question closes first, back to the screen.
        else if (input.GetKeyDown(Key.Escape) && Selection_UI.PurchaseDialog is { ActiveSelf: true } dialog) dialog.SetActive(false);
        else if (input.GetKeyDown(Key.Escape))
        {
            loading = true;
            BackBtn();
        }
    }

    public void Previous()
    {
        current -= 1;
        ShowCurrent();
    }

    public void Next()
    {
        current += 1;
        ShowCurrent();
    }

    public void PlayLevel()
    {
        // The play button is hidden for a locked player; a second tap while loading would load twice.
        if (loading || !IsShown(current) || Players[current].Locked) return;
        loading = true;
        LogEvents.Instance.Event("player_selection_to_level_selection", "player_selection_to_level_selection", "completed");
        GameManager.Instance.SessionStatus = 1;
        GameManager.Instance.CurrentPlayer = current;
        Selection_UI.LoadingScreen?.SetActive(true);
        StartRoutine(LoadNext());
    }

    public void BackBtn()
    {
        LogEvents.Instance.Event("player_selection_to_main_menu", "player_selection_to_main_menu", "completed");
        ShellScreen.Load(Engine, PreviousScene);
    }

    private IEnumerator LoadNext()
    {
        if (LoadingSequence)
        {
            TPK_AdsManager.ShowInterstitial();
            yield return new WaitForSeconds(LoadingSequenceSeconds);
        }
        async = ShellScreen.LoadAsync(Engine, NextScene);
        if (async is not null) yield return async;
    }

    /// <summary>Shows the player on display: its object, bars, lock state, price and the paging buttons.</summary>
    private void ShowCurrent()
    {
        var ui = Selection_UI;
        if (!IsShown(current))
        {
            // No player to show: nothing can be chosen or bought, and back still leads away.
            ui.PlayBtn?.SceneObject.SetActive(false);
            ui.BuyButton?.SceneObject.SetActive(false);
            ui.PurchaseDialog?.SetActive(false);
            ui.PrevBtn?.SetActive(false);
            ui.NextBtn?.SetActive(false);
            return;
        }
        var player = Players[current];
        for (int i = 0; i < Players.Length; i++) Players[i].PlayerObject?.SetActive(i == current);

        ui.BuyButton?.OnClick.RemoveAllListeners();
        ui.PurchaseButtonWithCoins?.OnClick.RemoveAllListeners();

        if (ui.Speed_Bar is not null) ui.Speed_Bar.FillAmount = player.Speed / 100f;
        if (ui.Handling_Bar is not null) ui.Handling_Bar.FillAmount = player.Handling / 100f;
        if (ui.Acceleration_Bar is not null) ui.Acceleration_Bar.FillAmount = player.Acceleration / 100f;

        ui.PurchaseDialog?.SetActive(false);
        if (player.UnlockThroughCoins && ui.PurchaseButtonWithCoins is { } coins)
        {
            coins.SceneObject.SetActive(true);
            if (coins.Transform.ChildCount > 0 && coins.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>() is { } price)
                price.SetNumber(player.CoinsPrice);
        }

        ui.BuyButton?.OnClick.AddListener(showDialog ??= ShowPurchaseDialog);
        ui.PurchaseButtonWithCoins?.OnClick.AddListener(coinUnlock ??= UnlockWithCoins);

        if (ui.InfoText is not null) ui.InfoText.Text = player.Locked ? player.Info : "";
        ui.PlayBtn?.SceneObject.SetActive(!player.Locked);
        ui.BuyButton?.SceneObject.SetActive(player.Locked);

        ui.PrevBtn?.SetActive(current > 0);
        ui.NextBtn?.SetActive(current < Players.Length - 1);
    }

    private void ShowPurchaseDialog() => Selection_UI.PurchaseDialog?.SetActive(true);

    /// <summary>Unlocks the player on display for its price when the coins suffice; otherwise nothing happens.</summary>
    private void UnlockWithCoins()
    {
        if (!IsShown(current)) return;
        var player = Players[current];
        var save = SaveData.Instance ??= new SaveData();
        if (!player.UnlockThroughCoins || save.Coins < player.CoinsPrice) return;
        save.Coins -= player.CoinsPrice;
        PlayerDataHandler.Unlock(player.Name);
        player.Locked = false;
        TPK_SaveLoad.SaveProgress();
        ShowCurrent();
    }

    /// <summary>A negative price would pay the player for an unlock: such a player cannot be bought.</summary>
    private void CheckPrices()
    {
        foreach (var player in Players)
        {
            if (player is null || !player.UnlockThroughCoins || player.CoinsPrice >= 0) continue;
            Log.Warning($"Player '{player.Name}' has the price {player.CoinsPrice}, below 0; it cannot be unlocked with coins.");
            player.UnlockThroughCoins = false;
        }
    }

    private bool IsShown(int index) => index >= 0 && index < Players.Length && Players[index] is not null;
}
