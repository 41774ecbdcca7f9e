/*
 * Builds three popups that differ in text and in the reward their video button requests, and keeps
 * their root objects for the caller. Build makes them through the shared Panel helper, wires the
 * buttons to one PowerUpsManager, and is the only way to get an instance, as the constructor is
 * private.
 */
using System.Numerics;
using Anvil;

/// <summary>
/// The power-up panels: each explains its power-up and offers a rewarded video and a close button;
/// the remove-screw panel also offers to switch ads off.
/// </summary>
public sealed class PowerUpPanels
{
    private PowerUpPanels(SceneObject unScrew, SceneObject bomb, SceneObject reload)
    {
        UnScrew = unScrew;
        Bomb = bomb;
        Reload = reload;
    }

    public SceneObject UnScrew { get; }

    public SceneObject Bomb { get; }

    public SceneObject Reload { get; }

    public static PowerUpPanels Build(Transform popups, PowerUpsManager powerUps)
    {
        // Only this panel needs its card back, to hold a third button; its height of 760 instead
        // of the default 620 makes room for that button.
        var unScrew = Panel(popups, "UnScrewPanel", "REMOVE A SCREW", "Watch a video, then tap any screw\nto take it off the board.", powerUps, powerUps.UnScrewOnRewarded, out var card, cardHeight: 760);
        // Anchored to the card's bottom edge: the centre is 280 above it, so the button spans 235
        // to 325 from the bottom.
        UiKit.Button("RemoveAdsButton", card, "REMOVE ADS", new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(380, 90), UiKit.ButtonSecondary, fontSize: 40)
            .OnClick.AddListener(powerUps.RemoveAds);
        var bomb = Panel(popups, "BombPanel", "DROP A BOMB", "Watch a video to drop a bomb:\nthe plate it hits loses its screws.", powerUps, powerUps.DropBombOnRewarded, out _);
        var reload = Panel(popups, "ReloadPanel", "RELOAD", "Watch a video to start\nthis level again.", powerUps, powerUps.ReloadOnRewarded, out _);
        return new PowerUpPanels(unScrew, bomb, reload);
    }

    private static SceneObject Panel(Transform popups, string name, string title, string message, PowerUpsManager powerUps, Action watch, out Transform card, float cardHeight = 620)
    {
        var (panel, c) = UiKit.Popup(name, popups, title, cardHeight);
        card = c;
        UiKit.Message(c, message, height: 180);
        UiKit.CardButton(c, "WatchButton", "WATCH AD", UiKit.ButtonColor, x: 200).OnClick.AddListener(watch);
        // Nothing here hides the panel; closing is left to the manager, which gets the same call
        // from all three panels.
        UiKit.CardButton(c, "CloseButton", "CLOSE", UiKit.ButtonSecondary, x: -200).OnClick.AddListener(powerUps.OnDeactivatingPanel);
        return panel;
    }
}
