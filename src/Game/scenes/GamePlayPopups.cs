/*
 * Builds the puzzle scene's popups in code, one static method each, placed under the transform the
 * caller passes in. UiKit.Popup yields a panel and a card: captions, messages and buttons go on
 * the card, while behaviour components go on the panel, which is handed back to the caller.
 * Buttons are wired as they are created, so the menu, power-ups manager or store a method takes
 * must exist before it is called.
 */
using System.Numerics;
using Anvil;

/// <summary>The puzzle scene's popups: tutorial, time's up, pause, fail and victory.</summary>
public static class GamePlayPopups
{
    public const float TutorialCardHeight = 700;

    public static SceneObject Tutorial(Transform popups)
    {
        var (panel, card) = UiKit.Popup("TutorialPanel", popups, "HOW TO PLAY", cardHeight: TutorialCardHeight);
        UiKit.Message(card, "Tap a screw to lift it,\nthen tap a free hole to drive it in.\nFree every plate to win!", height: 300);
        // Added before the button, because the listener binds to this very instance's Close.
        var explainer = panel.AddComponent<ExplainerCard>();
        UiKit.CardButton(card, "CloseButton", "GOT IT", UiKit.ButtonColor).OnClick.AddListener(explainer.Close);
        return panel;
    }

    /// <summary>The card that explains a lock the first time a level shows one; its text is the lock's.</summary>
    public static (SceneObject Panel, TextLabel Message) LockTip(Transform popups)
    {
        var (panel, card) = UiKit.Popup("LockTipPanel", popups, "LOCKED HOLES", cardHeight: 900);
        var message = UiKit.Message(card, "", height: 470);
        message.FontSize = 42;
        var explainer = panel.AddComponent<ExplainerCard>();
        UiKit.CardButton(card, "CloseButton", "GOT IT", UiKit.ButtonColor).OnClick.AddListener(explainer.Close);
        // The label is returned with the panel because its text depends on the lock met; the
        // caller writes it before showing the card.
        return (panel, message);
    }

    /// <summary>Shown by the power-up, or by the game manager when the timer runs out (then turning it down loses the level).</summary>
    public static SceneObject MoreTime(Transform popups, PowerUpsManager powerUps)
    {
        var (panel, card) = UiKit.Popup("MoreTimePanel", popups, MoreTimePanel.TimeUpTitle);
        var moreTime = panel.AddComponent<MoreTimePanel>();
        // Looked up by child name, so renaming that child leaves title null without an error here.
        moreTime.title = card.Find("Title")?.SceneObject.GetComponent<TextLabel>();
        moreTime.powerUps = powerUps;
        UiKit.Message(card, "Watch a video for 60 more seconds.");
        UiKit.CardButton(card, "WatchButton", "+60 s", UiKit.ButtonColor, x: 200).OnClick.AddListener(powerUps.GrantTimeOnRewarded);
        // Refusing goes through the panel's own component, not a plain hide, since after a
        // time-out it has to lose the level.
        UiKit.CardButton(card, "CloseButton", "NO THANKS", UiKit.ButtonSecondary, x: -200).OnClick.AddListener(moreTime.NoThanks);
        return panel;
    }

    public static SceneObject Pause(Transform popups, GameplayMenu menu, SceneObject store)
    {
        var (panel, card) = UiKit.Popup("PausePanel", popups, "PAUSED", cardHeight: 1280);
        UiKit.Message(card, "Take a breath.", top: 200, height: 110);
        // Rows step by 170 with buttons 130 high, which leaves gaps of 40. The settings button
        // continues the step at 1100, so one more row would need a card taller than 1280.
        Stacked(card, "ResumeButton", "RESUME", UiKit.ButtonColor, 420).StartsFocus().OnClick.AddListener(menu.Resume);
        Stacked(card, "RestartButton", "RESTART", UiKit.ButtonSecondary, 590).OnClick.AddListener(menu.Restart);
        Stacked(card, "StoreButton", "STORE", UiKit.ButtonSecondary, 760).OnClick.AddListener(() => store.SetActive(true));
        Stacked(card, "HomeButton", "HOME", UiKit.ButtonSecondary, 930).OnClick.AddListener(menu.Home);
        // Parented to the popups transform, not the card, so it is a sibling of the pause panel.
        // Each call builds another settings panel.
        var settings = SettingsPanel.Build(popups);
        SettingsPanel.OpenButton(card, settings, new Vector2(0.5f, 0f), new Vector2(0, 1100), new Vector2(460, 130), fontSize: 0);
        return panel;
    }

    public static SceneObject Fail(Transform popups, GameplayMenu menu)
    {
        var (panel, card) = UiKit.Popup("FailPanel", popups, "LEVEL FAILED");
        UiKit.Message(card, "Give it another go.");
        UiKit.CardButton(card, "RetryButton", "RETRY", UiKit.ButtonColor, x: -200).StartsFocus().OnClick.AddListener(menu.Restart);
        UiKit.CardButton(card, "HomeButton", "HOME", UiKit.ButtonSecondary, x: 200).OnClick.AddListener(menu.Home);
        return panel;
    }

    public static SceneObject Victory(Transform popups)
    {
        var (panel, card) = UiKit.Popup("VictoryPanel", popups, "LEVEL COMPLETE", cardHeight: 720);
        var popup = panel.AddComponent<VictoryPopup>();
        popup.txt_ValueReward = UiKit.Message(card, "+50", top: 180, height: 130);
        popup.txt_ValueReward.FontSize = 110;
        popup.txt_ValueReward.Color = new Color(0.80f, 0.55f, 0.05f);

        // The pivot is the top edge, so the 80 high strip spans 330 to 410 down the card; a corner
        // radius of 40, half its height, rounds the ends fully.
        var coins = UiKit.Rect("Coins", card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Top, new Vector2(0, 330), new Vector2(400, 80));
        UiKit.Box(coins, new Color(0, 0, 0, 0.08f), cornerRadius: 40);
        UiKit.CoinIcon(coins.Transform, 45, 52);
        // Stretched over the strip with a size relative to it: 400 - 110 = 290 wide, starting 90
        // in to clear the coin icon and ending 20 short of the right edge.
        popup.coinsText = UiKit.Label(UiKit.Rect("CoinsText", coins.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(-110, 0)), "0", 50, UiKit.Ink, TextAlign.Left);
        popup.coinsText.RichText = false;
        // Shares one label with VictoryPopup, so both components can write to the same text.
        panel.AddComponent<LiveCoinsLabel>().label = popup.coinsText;

        // No listener is attached here; the popup component receives the button itself.
        popup.btn_Next = UiKit.CardButton(card, "NextButton", "NEXT", UiKit.ButtonColor).StartsFocus();
        return panel;
    }

    private static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>
    /// Here y is measured down from the card's top edge, on its centre line.
    /// </summary>
    private static Button Stacked(Transform card, string name, string caption, Color color, float y) =>
        UiKit.Button(name, card, caption, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(460, 130), color);
}
