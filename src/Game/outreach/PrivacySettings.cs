using Anvil;

/// <summary>
/// The privacy settings panel: the player's analytics answer, changeable at any time, shown on a
/// toggle's caption, and the policy links.
/// </summary>
public sealed class PrivacySettings : Component
{
    public const string CollectingCaption = "STATISTICS: ON";
    public const string NotCollectingCaption = "STATISTICS: OFF";

    public TextLabel? toggleCaption;

    public string PrivacyPolicyLink = "";

    public string TermConditionsLink = "";

    protected override void OnEnable() => ShowAnswer();

    /// <summary>Turns the player's answer round and remembers it.</summary>
    public void Toggle()
    {
        var analytics = AnalyticsService.For(Engine);
        analytics.SetOptedOut(!analytics.OptedOut);
        ShowAnswer();
    }

    public void Close() => SceneObject.SetActive(false);

    public void openPrivacyPolicy() => Engine.App.OpenUrl(PrivacyPolicyLink);

    public void openTermPolicy() => Engine.App.OpenUrl(TermConditionsLink);

    private void ShowAnswer()
    {
        if (toggleCaption is not null)
            toggleCaption.Text = AnalyticsService.For(Engine).OptedOut ? NotCollectingCaption : CollectingCaption;
    }
}
