using Anvil;

/// <summary>
/// The rate-us prompt: one to five stars that fill one after another up to the tapped one, then a
/// panel that invites a store rating (a high rating) or thanks the player (a low one). Once the player
/// has confirmed, it is never shown again.
/// </summary>
public sealed class RateUs : Component
{
    /// <summary>Non-zero once the player has confirmed a rating.</summary>
    public const string RatedPreference = "RateUs";

    /// <summary>Seconds each star takes to fill.</summary>
    public const float StarFillSeconds = 0.1f;

    /// <summary>The number of wins after which a level's victory offers the prompt (catalogue mode), never nagging.</summary>
    public static readonly int[] AskAfterWins = [4, 10, 20, 35];

    /// <summary>Seconds between the victory panel and the prompt over it.</summary>
    public const float AfterWinDelay = 0.8f;


    /// <summary>The prompt in use, or null when its scene is gone.</summary>
    public static RateUs? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    private static readonly PerEngine<RateUs?> instance = new();

    public SceneObject? TweenPanel;

    public Ease _ease = Ease.OutBounce;

    /// <summary>The star images, first star first; their fill shows the rating.</summary>
    public Image[] Stars = [];

    /// <summary>Ratings above this bring the store invitation, the others the thank-you.</summary>
    public int RatingStar = 3;

    public SceneObject? _RateUs;

    public SceneObject? _ThankYou;

    private int index;

    protected override void Start()
    {
        Instance = this;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Whether the player has confirmed a rating. A stored value that no rating could leave is treated as none.</summary>
    public static bool IsRated(Engine engine)
    {
        int stored = engine.Prefs.GetInt(RatedPreference);
        if (stored is >= 1 and <= 5) return true;
        if (stored != 0) engine.Log.Warning($"The stored rating {stored} is out of range; treated as not rated.");
        return false;
    }

    /// <summary>Shows or hides the prompt, unless the player has already rated.</summary>
    public void ShowRateUs(bool val)
    {
        if (IsRated(Engine))
        {
            Log.Info("Already Rated");
            return;
        }
        SceneObject.SetActive(val);
        var panel = TweenPanel?.Transform;
        if (val)
        {
            FirstChild()?.SetActive(true);
            if (panel is null) return;
            var ease = _ease;
            panel.TweenScale(0f, 0.01f).OnComplete(() => panel.TweenScale(1f, 0.25f).SetEase(ease));
        }
        else
        {
            panel?.TweenScale(0f, 0.01f);
            FirstChild()?.SetActive(true);
        }
    }

    /// <summary>Hides the prompt and remembers for good that the player has rated.</summary>
    public void ShowRateUs()
    {
        Instance?.ShowRateUs(false);
        Engine.Prefs.SetInt(RatedPreference, 1);
        Engine.Prefs.Save();
    }

    /// <summary>Hides the prompt; it can be opened again.</summary>
    public void ThankYou() => Instance?.ShowRateUs(false);

    /// <summary>The player tapped the x-th star (1 is the first).</summary>
    public void OnclickStars(int x)
    {
        if (x < 1 || x > Stars.Length)
        {
            Log.Warning($"Star {x} is not one of the {Stars.Length} stars; the tap is ignored.");
            return;
        }
        // A tap during a fill starts again: the running fill stops where it is.
        foreach (var star in Stars)
        {
            Engine.Tweens.Kill(star);
            star.FillAmount = 0f;
            star.RaycastTarget = false;
        }
        index = 0;
        FillStars(x);
    }

    /// <summary>Offers the prompt over the victory panel after the wins of <see cref="AskAfterWins"/>.</summary>
    public static void OfferAfterWin(int wins)
    {
        if (Instance is not { IsDestroyed: false } prompt || Array.IndexOf(AskAfterWins, wins) < 0 || IsRated(prompt.Engine)) return;
        prompt.Engine.Tweens.DelayedCall(AfterWinDelay, () => prompt.ShowRateUs(true), realTime: true, target: prompt);
    }

    private void FillStars(int totalStarsToFill)
    {
        var star = Stars[index];
        Engine.Tweens.To(star, () => star.FillAmount, v => star.FillAmount = v, 1f, StarFillSeconds).OnComplete(() =>
        {
            star.RaycastTarget = true;
            index++;
            if (index < totalStarsToFill) FillStars(totalStarsToFill);
            // Every star takes taps again once the fill has run, so any rating can be chosen next.
            else foreach (var s in Stars) s.RaycastTarget = true;
        });
        bool high = RatingStar < totalStarsToFill;
        _RateUs?.SetActive(high);
        _ThankYou?.SetActive(!high);
    }

    private SceneObject? FirstChild() => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
}
