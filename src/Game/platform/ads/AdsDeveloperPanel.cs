/*
 * Builds a hidden card of text lines and buttons once, in Awake, and from then on only switches
 * its canvas on and off. While the card is open, Update calls Refresh, which compares a snapshot
 * of the state with the last one drawn and rewrites the lines when they differ. The buttons change
 * the engine, the platform's settings or the ad manager and then call SaveSettings, which raises
 * StateVersion; the handlers touch no text themselves, as the next Refresh picks the change up.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Anvil;

namespace AdStandIns;

/// <summary>
/// The ads developer panel, opened and closed with F9: what the ad manager and the stand-in networks
/// hold, and switches for network reachability, fill and the manager's priority. Changes are written
/// to ads.json. The text is rebuilt only when the state changes.
/// </summary>
public sealed class AdsDeveloperPanel : Component
{
    /// <summary>Over the game's screens and banners, under the ad overlay.</summary>
    public const int SortOrder = 31500;

    public const string ObjectName = "Ads developer panel";

    private const int LineCount = 9;
    private readonly TextLabel[] lines = new TextLabel[LineCount];
    private readonly StringBuilder text = new();
    private AdPlatform platform = null!;
    private SceneObject canvas = null!;
    /// <summary>
    /// The state last drawn. StateVersion counts up from 0, so the -1 here makes the first Refresh
    /// draw. Reachability is compared separately because it lives in the engine and can change
    /// without raising StateVersion.
    /// </summary>
    private (AdsManagerState? Manager, int Platform, bool Reachable) shown = (null, -1, false);

    /// <summary>The panel's canvas; active while the panel is open.</summary>
    public SceneObject View => canvas;

    public bool IsOpen => canvas.ActiveSelf;

    /// <summary>Adds the panel to the persistent scene of <paramref name="engine"/> unless it is there.</summary>
    public static AdsDeveloperPanel EnsureCreated(Engine engine)
    {
        var existing = engine.FindObjectOfType<AdsDeveloperPanel>();
        if (existing is not null) return existing;
        var obj = new SceneObject(engine, ObjectName);
        obj.DontDestroyOnLoad();
        return obj.AddComponent<AdsDeveloperPanel>();
    }

    protected override void Awake()
    {
        // May be the platform's first use, which reads ads.json and sets the engine's reachability
        // from it.
        platform = AdPlatform.For(Engine);
        canvas = UiKit.Canvas(Engine, "Ads developer canvas", SortOrder);
        canvas.Transform.SetParent(Transform, worldPositionStays: false);
        var card = UiKit.Rect("Card", canvas.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1040, 860));
        UiKit.Box(card, new Color(0.05f, 0.06f, 0.09f, 0.94f), cornerRadius: 24);
        for (int i = 0; i < LineCount; i++)
        {
            var line = UiKit.Rect("Line " + i, card.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(30, 30 + i * 72), new Vector2(-60, 64));
            lines[i] = UiKit.Label(line, "", i == 0 ? 44 : 32, i == 0 ? new Color(0.98f, 0.78f, 0.20f) : Color.White, TextAlign.Left);
        }
        lines[0].Text = "Ads developer panel (F9)";
        var bottom = new Vector2(0.5f, 1);
        UiKit.Button("Network", card.Transform, "Network", bottom, new Vector2(-375, -90), new Vector2(230, 100), UiKit.ButtonSecondary, 36).OnClick.AddListener(FlipNetwork);
        UiKit.Button("Fill", card.Transform, "Fill", bottom, new Vector2(-125, -90), new Vector2(230, 100), UiKit.ButtonSecondary, 36).OnClick.AddListener(FlipFill);
        UiKit.Button("Priority", card.Transform, "Priority", bottom, new Vector2(125, -90), new Vector2(230, 100), UiKit.ButtonSecondary, 36).OnClick.AddListener(FlipPriority);
        UiKit.Button("Close", card.Transform, "Close", bottom, new Vector2(375, -90), new Vector2(230, 100), UiKit.ButtonColor, 36).OnClick.AddListener(Toggle);
        canvas.SetActive(false);
        // The panel starts closed and idle; waking on keys is what lets Update still see F9.
        WakesOnKeys = true;
        Idle = true;
    }

    protected override void Update()
    {
        // Toggling comes before the refresh, so the frame that opens the panel also draws current
        // text.
        if (Engine.Input.GetKeyDown(Key.F9)) Toggle();
        if (IsOpen) Refresh();
    }

    public void Toggle()
    {
        // The canvas must flip first, since IsOpen reads its active state to set Idle.
        canvas.SetActive(!canvas.ActiveSelf);
        // Closed, only F9 can give it work.
        Idle = !IsOpen;
    }

    /// <summary>Flips network reachability.</summary>
    public void FlipNetwork()
    {
        // Flipped before saving, because SaveSettings copies the engine's value into the settings
        // it writes.
        Engine.App.IsNetworkReachable = !Engine.App.IsNetworkReachable;
        platform.SaveSettings();
    }

    /// <summary>Every format fills, or none does.</summary>
    public void FlipFill()
    {
        // Only 0 or 1 is ever set, so differing rates per format are lost on the first press.
        platform.Settings.SetAllFillRates(platform.Settings.AnyFill ? 0 : 1);
        platform.SaveSettings();
    }

    /// <summary>The manager's <see cref="MyAdsManager.ChangePriority"/>; kept in ads.json for the next start.</summary>
    public void FlipPriority()
    {
        // Without a live manager nothing is changed or saved.
        if (MyAdsManager.instance is not { } ads || !ads.IsAlive()) return;
        ads.ChangePriority();
        platform.Settings.AdPriority = ads.adPriority;
        platform.SaveSettings();
    }

    /// <summary>The text of one line of the panel (for tests).</summary>
    public string Line(int index) => lines[index].Text;

    private void Refresh()
    {
        var ads = MyAdsManager.instance.IsAlive() ? MyAdsManager.instance : null;
        var state = (ads?.State, platform.StateVersion, Engine.App.IsNetworkReachable);
        // Values outside this comparison, such as the live ad count, reach the screen only when
        // something in it changes, so code that alters them must raise StateVersion.
        if (state == shown) return;
        shown = state;

        lines[1].Text = ads?.State is { } m
            ? $"Manager: {m.AdType} · priority {m.Priority}"
            : "Manager: none";
        lines[2].Text = ads?.State is { } p ? $"Primary: interstitial {Ready(p.Interstitial)} · rewarded {Ready(p.Rewarded)}" : "Primary: -";
        lines[3].Text = ads?.State is { } q ? $"Rewarded interstitial {Ready(q.RewardedInterstitial)} · app open {Ready(q.AppOpen)}" : "";
        lines[4].Text = ads?.State is { } b ? $"Banner: {b.Banner} · rect banner: {b.RectBanner}" : "Banner: -";
        var partner = platform.Partner;
        text.Clear().Append("Partner: ").Append(partner.Initialized ? "initialized" : "not initialized");
        if (partner.TestMode) text.Append(" (test mode)");
        text.Append(" · loaded: ").AppendJoin(", ", partner.Loaded);
        if (partner.Loaded.Count == 0) text.Append("none");
        lines[5].Text = text.ToString();
        var settings = platform.Settings;
        lines[6].Text = string.Create(CultureInfo.InvariantCulture,
            $"Network {(Engine.App.IsNetworkReachable ? "reachable" : "unreachable")} · fill {(settings.AnyFill ? "on" : "off")} · failure {settings.Failure} · latency {settings.LatencySeconds:0.##} s");
        // Reading Overlay builds the overlay if no ad has needed it yet.
        lines[7].Text = $"Overlay: {platform.Overlay.Showing} · live ads {platform.LiveAdCount}";
        text.Clear().Append("Requests: ");
        if (ads is not null)
        {
            // Shows the last four requests: of 10, indexes 6 to 9; of 3, all, as the start is held
            // at 0.
            int from = Math.Max(0, ads.Requests.Count - 4);
            for (int i = from; i < ads.Requests.Count; i++) text.Append(i > from ? ", " : "").Append(ads.Requests[i]);
        }
        lines[8].Text = text.ToString();
    }

    private static string Ready(bool ready) => ready ? "ready" : "none";
}
