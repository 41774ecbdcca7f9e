using System.Numerics;
using AdStandIns;
using Anvil;

namespace PrimaryAds;

/// <summary>
/// A banner of the primary network, drawn as a strip at its anchor above the game (its size in
/// density-independent pixels, scaled as on a phone 360 wide). A new view shows itself once its ad
/// has loaded, unless hidden; a view whose load failed stays empty. Tapping it opens a landing page
/// on the overlay. Events arrive on the main thread; a destroyed view raises nothing more.
/// </summary>
public sealed class BannerView : IOverlayClient
{
    /// <summary>Banners paint over the game's screens and under the ad overlay.</summary>
    public const int SortOrder = 31000;

    /// <summary>Reference units per density-independent pixel.</summary>
    public const float Scale = Display.ReferenceWidth / 360f;

    private static readonly Color StripColor = new(0.96f, 0.96f, 0.98f);
    private static readonly Color StripOutline = new(0.98f, 0.78f, 0.20f);

    private readonly AdPlatform platform;
    private readonly SceneObject root;
    private readonly SceneObject strip;
    private ResponseInfo? response;
    private bool visible = true;
    private bool destroyed;
    private int loads;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        platform = AdPlatform.Current;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        root = UiKit.Canvas(platform.Engine, "Banner " + adUnitId, SortOrder);
        root.DontDestroyOnLoad();
        var (anchor, pivot) = Anchor(position);
        strip = UiKit.Rect("Strip", root.Transform, anchor, anchor, pivot, Vector2.Zero, new Vector2(size.Width, size.Height) * Scale);
        var box = UiKit.Box(strip, StripColor);
        box.OutlineColor = StripOutline;
        box.OutlineWidth = 4;
        strip.AddComponent<Button>().OnClick.AddListener(Clicked);
        // Keys play the game; an ad is only ever opened by a tap.
        strip.AddComponent<FocusSkip>();
        float text = MathF.Min(size.Height * Scale * 0.32f, 44);
        var title = UiKit.Fill("Label", strip.Transform);
        title.GetComponent<UiRect>()!.AnchorMax = new Vector2(1, 0.6f);
        UiKit.Label(title, $"Test ad · banner {size.Width}x{size.Height}", text, UiKit.Ink);
        var unit = UiKit.Fill("Unit", strip.Transform);
        unit.GetComponent<UiRect>()!.AnchorMin = new Vector2(0, 0.6f);
        UiKit.Label(unit, adUnitId, text * 0.6f, new Color(0.35f, 0.35f, 0.40f));
        root.SetActive(false);
        platform.AdCreated();
    }

    public event Action? OnBannerAdLoaded;

    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True once an ad has loaded into the view.</summary>
    public bool IsLoaded => response is not null;

    /// <summary>True while the view is on screen (shown, loaded and not destroyed).</summary>
    public bool IsOnScreen => root.IsAlive() && root.ActiveSelf;

    /// <summary>The strip on screen, for tests and the developer panel.</summary>
    public SceneObject Strip => strip;

    public bool IsDestroyed => destroyed;

    /// <summary>Asks for an ad; it answers once, after the simulated latency, with loaded or failed.</summary>
    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        var outcome = string.IsNullOrEmpty(AdUnitId) || request is null ? LoadOutcome.Error : platform.DecideLoad(AdFormat.Banner);
        int load = ++loads;
        platform.Deliver(platform.Latency, () =>
        {
            if (destroyed || load != loads) return;
            if (outcome != LoadOutcome.Filled)
            {
                OnBannerAdLoadFailed?.Invoke(FullScreenAd.LoadError(outcome, AdUnitId, request));
                return;
            }
            response = new ResponseInfo("banner-" + load, "PrimaryAds.StandInAdapter");
            Refresh();
            OnBannerAdLoaded?.Invoke();
            if (!IsOnScreen) return;
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(200, "USD"));
        });
    }

    public void Show()
    {
        if (destroyed) return;
        visible = true;
        Refresh();
    }

    public void Hide()
    {
        if (destroyed) return;
        visible = false;
        Refresh();
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        OnBannerAdLoaded = null;
        OnBannerAdLoadFailed = null;
        OnAdPaid = null;
        OnAdImpressionRecorded = null;
        OnAdClicked = null;
        OnAdFullScreenContentOpened = null;
        OnAdFullScreenContentClosed = null;
        platform.Overlay.Dismiss(this);
        root.Destroy();
        platform.AdDestroyed();
    }

    /// <summary>The response of the loaded ad, or null while none has loaded.</summary>
    public ResponseInfo? GetResponseInfo() => response;

    private void Refresh()
    {
        root.SetActive(visible && IsLoaded);
        platform.Changed();
    }

    private void Clicked()
    {
        if (destroyed) return;
        OnAdClicked?.Invoke();
        var look = new OverlayLook(PrimaryAdNetwork.NetworkName, "Banner landing page", AdUnitId, 0, 0, "Close", "Close");
        if (platform.Overlay.Show(this, look)) OnAdFullScreenContentOpened?.Invoke();
    }

    void IOverlayClient.OnOverlayClicked() { }

    void IOverlayClient.OnCountdownFinished() { }

    void IOverlayClient.OnOverlayClosed(bool finished) => OnAdFullScreenContentClosed?.Invoke();

    private static (Vector2 Anchor, Vector2 Pivot) Anchor(AdPosition position)
    {
        var a = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 0),
            AdPosition.Bottom => new Vector2(0.5f, 1),
            AdPosition.TopLeft => new Vector2(0, 0),
            AdPosition.TopRight => new Vector2(1, 0),
            AdPosition.BottomLeft => new Vector2(0, 1),
            AdPosition.BottomRight => new Vector2(1, 1),
            _ => new Vector2(0.5f, 0.5f),
        };
        return (a, a);
    }
}
