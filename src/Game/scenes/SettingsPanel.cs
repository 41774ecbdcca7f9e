/*
 * Builds the settings popup and wires its rows to two components on the popup's root: SettingsMenu
 * for volumes, timer, patterns and full screen, and PrivacySettings for statistics. VolumeRow and
 * Toggle each return the label that shows a setting's value, and Build stores it in the component
 * that has to update it. OpenButton is separate, so a screen can place its own button for a popup
 * it has already built.
 */
using System.Numerics;
using Anvil;

/// <summary>The settings popup (volumes, timer, plate patterns, full screen, statistics), each row with its picture, and the buttons that open it.</summary>
public static class SettingsPanel
{
    /// <summary>
    /// Shared by the volume rows and the toggles, so their edges line up down the card.
    /// </summary>
    private const float RowWidth = 720;
    private const float IconSize = 76;

    /// <summary>Builds the popup (hidden) under <paramref name="popups"/>.</summary>
    public static SceneObject Build(Transform popups)
    {
        var (panel, card) = UiKit.Popup("SettingsPanel", popups, "SETTINGS", cardHeight: 1320);
        var menu = panel.AddComponent<SettingsMenu>();
        // The y values are row centres. With a height of 130, this row spans 165 to 295 and the
        // next starts at 325.
        menu.musicValue = VolumeRow(card, "Music", "MUSIC", SettingsIcons.Icon.Speaker, 230, menu.MusicDown, menu.MusicUp);
        menu.effectsValue = VolumeRow(card, "Effects", "EFFECTS", SettingsIcons.Icon.Bell, 390, menu.EffectsDown, menu.EffectsUp);
        menu.timerCaption = Toggle(card, "TimerToggle", "TIMER: ON", SettingsIcons.Icon.Clock, 560, menu.ToggleTimer);
        menu.patternsCaption = Toggle(card, "PatternsToggle", "PATTERNS: ON", SettingsIcons.Icon.Swatch, 720, menu.TogglePatterns);
        // The returned label is dropped: this caption names the action and shows no state, so
        // nothing has to rewrite it.
        Toggle(card, "FullscreenToggle", "FULL SCREEN", SettingsIcons.Icon.FullScreen, 880, menu.ToggleFullscreen);
        // The analytics answer is the privacy settings' own, shown and switched by them.
        var privacy = panel.AddComponent<PrivacySettings>();
        privacy.toggleCaption = Toggle(card, "StatisticsToggle", PrivacySettings.CollectingCaption, SettingsIcons.Icon.Chart, 1040, privacy.Toggle);
        UiKit.CardButton(card, "CloseButton", "CLOSE", UiKit.ButtonColor).OnClick.AddListener(menu.Close);
        return panel;
    }

    /// <summary>A SETTINGS button at <paramref name="position"/> (anchored at <paramref name="anchor"/>) that opens <paramref name="panel"/>.</summary>
    public static Button OpenButton(Transform parent, SceneObject panel, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 36)
    {
        var button = UiKit.Button("SettingsButton", parent, "SETTINGS", anchor, position, size, UiKit.ButtonSecondary, fontSize: fontSize);
        button.OnClick.AddListener(() => panel.SetActive(true));
        return button;
    }

    /// <summary>
    /// The picture and caption are placed from the row's left edge, and the buttons and value from
    /// its right. The returned label is the value between the buttons, not the caption.
    /// </summary>
    private static TextLabel VolumeRow(Transform card, string name, string caption, SettingsIcons.Icon icon, float y, Action down, Action up)
    {
        var row = UiKit.Rect(name + "Row", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(RowWidth, 130));
        SettingsIcons.Add(row.Transform, icon, 0, IconSize, UiKit.Ink);
        var title = UiKit.Rect("Caption", row.Transform, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(IconSize + 22, 0), new Vector2(260, 0));
        UiKit.Label(title, caption, 46, UiKit.Ink, TextAlign.Left);
        UiKit.Button(name + "Down", row.Transform, "-", new Vector2(1, 0.5f), new Vector2(-320, 0), new Vector2(110, 110), UiKit.ButtonSecondary, fontSize: 64).OnClick.AddListener(down);
        // Measured from the right edge, plus takes 0 to 110, the value 110 to 260 and minus 265 to
        // 375; widening one means moving its neighbours.
        var value = UiKit.Rect("Value", row.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-185, 0), new Vector2(150, 110));
        var label = UiKit.Label(value, "100%", 46, UiKit.Ink);
        UiKit.Button(name + "Up", row.Transform, "+", new Vector2(1, 0.5f), new Vector2(-55, 0), new Vector2(110, 110), UiKit.ButtonSecondary, fontSize: 64).OnClick.AddListener(up);
        return label;
    }

    /// <summary>
    /// The whole row is one button, with the picture laid over its left end, 30 in from the edge.
    /// </summary>
    private static TextLabel Toggle(Transform card, string name, string caption, SettingsIcons.Icon icon, float y, Action click)
    {
        var button = UiKit.Button(name, card, caption, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(RowWidth, 130), UiKit.ButtonSecondary, fontSize: 46);
        SettingsIcons.Add(button.Transform, icon, 30, IconSize, Color.White);
        button.OnClick.AddListener(click);
        // The popup is still hidden while it is being built, so the search has to include inactive
        // objects to find the caption. The picture holds shapes and no text, so it cannot be found
        // instead.
        return button.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;
    }
}
