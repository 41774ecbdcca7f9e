using Anvil;

/// <summary>
/// The consent dialog before the splash screen: links to the privacy policy and the terms, and two
/// answers. A player who agreed once goes straight on to the splash screen. The answer also decides
/// whether analytics may collect: no switches collection off and is remembered, yes switches it on.
/// </summary>
public sealed class TPK_ConsentScript : Component
{
    /// <summary>Non-zero once the player has agreed (despite the name).</summary>
    public const string FirstTimePreference = "IsFirsttime";

    public string PrivacyPolicyLink = "";

    public string TermConditionsLink = "";

    /// <summary>The scene loaded after the dialog.</summary>
    public string SplashScreen = "SplashScreen";

    private SceneObject? dialog;

    protected override void Start()
    {
        dialog = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        if (dialog is null) Log.Warning("The consent screen has no dialog; going on to the splash screen.");
        if (AgreedBefore(Engine) || dialog is null)
        {
            // Leaving without an answer: an agreement given before stands, so this is not a refusal.
            LeaveForSplash();
            return;
        }
        dialog.SetActive(true);
    }

    /// <summary>True once the player has agreed: the dialog is not shown again.</summary>
    public static bool AgreedBefore(Engine engine) => engine.Prefs.GetInt(FirstTimePreference) != 0;

    public void Yes()
    {
        Engine.Prefs.SetInt(FirstTimePreference, 1);
        AnalyticsService.For(Engine).SetOptedOut(false);
        LeaveForSplash();
    }

    /// <summary>Nothing is stored under <see cref="FirstTimePreference"/>, so the dialog asks again at the next start.</summary>
    public void No()
    {
        AnalyticsService.For(Engine).SetOptedOut(true);
        LeaveForSplash();
    }

    public void openPrivacyPolicy() => Engine.App.OpenUrl(PrivacyPolicyLink);

    public void openTermPolicy() => Engine.App.OpenUrl(TermConditionsLink);

    private void LeaveForSplash()
    {
        dialog?.SetActive(false);
        Engine.Scenes.Load(SplashScreen);
    }
}
