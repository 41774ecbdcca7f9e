using System.Numerics;
using Anvil;

/// <summary>
/// The consent screen, the first scene of a start: the game's name behind a dialog that asks to keep
/// anonymous play statistics, with the privacy policy and the terms one tap away.
/// </summary>
public static class ConsentScene
{
    /// <summary>The scene's registered name; it is no <see cref="Scenes"/> value, since nothing loads it but the start.</summary>
    public const string Name = "Consent";

    public const string PrivacyPolicyUrl = "https://zarvek.example.org/privacy";
    public const string TermsUrl = "https://zarvek.example.org/terms";

    /// <summary>
    /// The scene a start at the consent screen opens on: for a player who agreed before, the splash screen
    /// itself, which the consent screen would only pass on to after a frame of its own backdrop.
    /// </summary>
    public static string OpeningScene(Engine engine) => TPK_ConsentScript.AgreedBefore(engine) ? nameof(Scenes.SplashScreen) : Name;

    public static void Build(Engine engine)
    {
        var canvas = ShellUi.Screen(engine, "ConsentCanvas");
        ShellUi.Text(canvas, "Title", "ZARVEK", 200, 180, Color.White);

        var screen = UiKit.Fill("ConsentScreen", canvas);
        // Scene values go in while the screen is inactive, so it starts with them set.
        screen.SetActive(false);
        var consent = screen.AddComponent<TPK_ConsentScript>();
        consent.PrivacyPolicyLink = PrivacyPolicyUrl;
        consent.TermConditionsLink = TermsUrl;

        // The dialog must be the screen's first child.
        var (dialog, card) = UiKit.Popup("Dialog", screen.Transform, "WELCOME", cardHeight: 1060);
        UiKit.Message(card,
            "May Zarvek keep an anonymous record\nof the screens and levels you open?\nIt helps us make the puzzles better.\nNothing else is collected, and you can\nchange your answer in PRIVACY\non the menu.",
            top: 180, height: 380).FontSize = 42;
        Link(card, "PrivacyPolicyButton", "Privacy policy", 640).OnClick.AddListener(consent.openPrivacyPolicy);
        Link(card, "TermsButton", "Terms and conditions", 760).OnClick.AddListener(consent.openTermPolicy);
        UiKit.CardButton(card, "YesButton", "AGREE", UiKit.ButtonColor, x: 200).OnClick.AddListener(consent.Yes);
        UiKit.CardButton(card, "NoButton", "NO THANKS", UiKit.ButtonSecondary, x: -200).StartsFocus().OnClick.AddListener(consent.No);

        screen.SetActive(true);
        ShellServices.EnsureCreated(engine);
    }

    /// <summary>A link as underlined-looking flat text in a card, its middle <paramref name="y"/> below the card's top.</summary>
    public static Button Link(Transform card, string name, string caption, float y)
    {
        var obj = UiKit.Rect(name, card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(600, 96));
        var back = UiKit.Box(obj, new Color(0.24f, 0.42f, 0.70f, 0.12f), cornerRadius: 30);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = back;
        UiKit.Label(UiKit.Fill("Caption", obj.Transform), caption, 44, UiKit.ButtonSecondary);
        return button;
    }
}
