/*
 * Builds a popup run by a PrivacySettings component on its own root, plus the menu button that
 * shows it. The button only activates the popup, while closing, toggling and opening the links go
 * through the component. The popup is returned so that the menu can track it as an overlay.
 */
using System.Numerics;
using Anvil;

/// <summary>The privacy settings popup and the small button on a menu that opens it.</summary>
public static class PrivacyPanel
{
    /// <summary>Builds the popup (hidden) under <paramref name="popups"/> and a PRIVACY button in the top-right corner of <paramref name="canvas"/>.</summary>
    public static SceneObject Build(Transform canvas, Transform popups)
    {
        var (panel, card) = UiKit.Popup("PrivacyPanel", popups, "PRIVACY", cardHeight: 1000);
        var settings = panel.AddComponent<PrivacySettings>();
        settings.PrivacyPolicyLink = ConsentScene.PrivacyPolicyUrl;
        settings.TermConditionsLink = ConsentScene.TermsUrl;
        UiKit.Message(card, "Anonymous statistics record which\nscreens and levels you open,\nand nothing else.", top: 180, height: 170).FontSize = 42;
        var toggle = UiKit.Button("StatisticsToggle", card, PrivacySettings.CollectingCaption, new Vector2(0.5f, 0f), new Vector2(0, 440), new Vector2(600, 130), UiKit.ButtonSecondary, fontSize: 46);
        toggle.OnClick.AddListener(settings.Toggle);
        // Relies on the caption being the button's first child; the component needs this label to
        // change the text when the setting is switched.
        settings.toggleCaption = toggle.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();
        ConsentScene.Link(card, "PrivacyPolicyButton", "Privacy policy", 600).OnClick.AddListener(settings.openPrivacyPolicy);
        ConsentScene.Link(card, "TermsButton", "Terms and conditions", 720).OnClick.AddListener(settings.openTermPolicy);
        UiKit.CardButton(card, "CloseButton", "CLOSE", UiKit.ButtonColor).OnClick.AddListener(settings.Close);

        // The position is the button's centre, so 260 by 90 at (-170, 85) leaves a margin of 40 to
        // the right and top edges.
        UiKit.Button("PrivacyButton", canvas, "PRIVACY", new Vector2(1f, 0f), new Vector2(-170, 85), new Vector2(260, 90), UiKit.ButtonSecondary, fontSize: 36)
            .OnClick.AddListener(() => panel.SetActive(true));
        return panel;
    }
}
