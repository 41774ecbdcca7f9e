using Anvil;

/// <summary>
/// A promotion panel for the developer's other games: it cycles through the shared list of games read
/// once per process from the developer's XML list, showing each icon (and name, as a banner), and
/// opens the store listing of the game on screen when tapped.
/// </summary>
public sealed class TPK_CrossPromotion : Component
{
    public const string ListFolder = "CrossPromotion/Developers/";
    public const string IconFolder = "CrossPromotion/Icons/";

    /// <summary>The store's listing address, to which a package id is appended.</summary>
    public const string DefaultStoreListing = "https://store.example.org/apps/details?id=";

    public bool EnabePromotion = true;

    public Developers Developr;

    public Promo PromoType;

    /// <summary>Seconds each game stays on screen.</summary>
    public float RepeatRate = 5f;

    public SceneObject? PromotionPanel;

    public SceneObject? BannerPanel;

    public SceneObject? FramePanel;

    public Image? Icon_banner;

    public Image? Icon_frame;

    public TextLabel? Name_banner;

    public string StoreListing = DefaultStoreListing;

    private string? DeveloperFile;

    /// <summary>The shared list has been loaded (or found unusable) in this process.</summary>
    public static bool Initialized
    {
        get => shared.Value.Initialized;
        set => shared.Value.Initialized = value;
    }

    /// <summary>The shared list of games, empty until loaded.</summary>
    public static List<Games> PromoGames => shared.Value.Games;

    private sealed class SharedList
    {
        public bool Initialized;
        public readonly List<Games> Games = new();
    }

    private static readonly PerEngine<SharedList> shared = new(static () => new SharedList());

    private string? promoLink;

    private string? promoName;

    private int index;

    /// <summary>The name of the game on screen, or null before the first one is shown.</summary>
    public string? ShownName => promoName;

    /// <summary>The store link of the game on screen, or null before the first one is shown.</summary>
    public string? ShownLink => promoLink;

    protected override void Start()
    {
        if (!Initialized) GetGames();
        if (!EnabePromotion || PromoGames.Count == 0)
        {
            // With nothing to promote the area hides rather than showing an empty frame.
            PromotionPanel?.SetActive(false);
            return;
        }
        if (RepeatRate <= 0f || float.IsNaN(RepeatRate))
        {
            Log.Warning($"Cross-promotion RepeatRate {RepeatRate} is not a positive number of seconds; using 5.");
            RepeatRate = 5f;
        }
        InvokeRepeating(RepeatPromo, 1f, RepeatRate);
        PromotionPanel?.SetActive(true);
        FramePanel?.SetActive(PromoType == Promo.Frame);
        BannerPanel?.SetActive(PromoType == Promo.Banner);
    }

    /// <summary>Opens the store listing of the game on screen; nothing before the first game is shown.</summary>
    public void OpenPromoGame()
    {
        if (promoLink is not null) Engine.App.OpenUrl(promoLink);
    }

    /// <summary>
    /// Loads the developer's list into <see cref="PromoGames"/>. A list that is missing or not safe,
    /// well-formed XML gives one warning and no games; a game entry without its three values is left
    /// out, with one warning for the list. The list counts as loaded either way, so no later panel
    /// reads it again.
    /// </summary>
    private void GetGames()
    {
        Initialized = true;
        string path = ListFolder + Developr;
        if (!Engine.Assets.Exists(path, ".xml"))
        {
            Log.Warning($"Cross-promotion list {path}.xml not found; no games to promote.");
            return;
        }
        DeveloperFile = Engine.Assets.LoadText(path, ".xml");
        if (DeveloperFile is null) return;
        var entries = new List<PromotionList.Entry>();
        if (!PromotionList.TryRead(DeveloperFile, entries, out int skipped, out string error))
        {
            Log.Warning($"Cross-promotion list {path}.xml could not be read ({error}); no games to promote.");
            return;
        }
        int missingIcons = 0;
        foreach (var entry in entries)
        {
            string iconPath = IconFolder + Developr + "/" + entry.BundleId;
            string? icon = AssetStore.IsSafePath(iconPath) && Engine.Assets.Exists(iconPath, ".png") ? iconPath : null;
            if (icon is null) missingIcons++;
            PromoGames.Add(new Games(entry.Name, icon, entry.BundleId, entry.AppId));
        }
        if (skipped > 0)
            Log.Warning($"Cross-promotion list {path}.xml: {skipped} game entr{(skipped == 1 ? "y" : "ies")} without a name, bundleid and appid left out.");
        if (missingIcons > 0)
            Log.Warning($"Cross-promotion list {path}.xml: {missingIcons} game{(missingIcons == 1 ? "" : "s")} without an icon under {IconFolder}{Developr}/.");
    }

    /// <summary>Shows the next game of the list, then moves on (back to the first after the last).</summary>
    private void RepeatPromo()
    {
        if (PromoGames.Count == 0) return;
        if (index >= PromoGames.Count) index = 0;
        var g = PromoGames[index];
        if (PromoType == Promo.Banner)
        {
            ShowIcon(Icon_banner, g);
            promoName = g.Name;
            if (Name_banner is not null) Name_banner.Text = g.Name;
        }
        else
        {
            ShowIcon(Icon_frame, g);
            promoName = g.Name;
        }
        // The package id comes from a file: escaped, it can only ever be the query's value.
        promoLink = StoreListing + Uri.EscapeDataString(g.BundleID);
        index = (index + 1) % PromoGames.Count;
    }

    private static void ShowIcon(Image? image, Games g)
    {
        if (image is null) return;
        image.Sprite = g.Icon;
        image.Color = Color.White;
    }
}
