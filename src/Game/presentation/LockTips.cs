using Anvil;
using Zarvek;

/// <summary>
/// Explains the board's locks the first time a level shows them: a locked hole, a lock-all hole, an
/// ad-locked hole. Each is explained once per player (remembered in the preferences), on a card that
/// holds the countdown while it is read, in a level or a challenge, whichever shows the lock first.
/// </summary>
public sealed class LockTips : Component
{
    public const string LockKey = "tip_lock_shown";
    public const string LockAllKey = "tip_lock_all_shown";
    public const string AdLockKey = "tip_ad_lock_shown";

    // Labels do not wrap: each text is broken into lines that fit the card.
    public const string LockText = "LOCK: its screw stays put until\na key opens the hole or a\nSCREWDRIVER takes it out.";
    public const string LockAllText = "Thick ring: locked for good,\nno screw comes out or goes in.";
    public const string AdLockText = "AD: tap the hole and watch\na short video to open it.";

    /// <summary>The card, an <see cref="ExplainerCard"/>.</summary>
    public SceneObject? card;

    public TextLabel? message;

    private Action? onLevelLoaded;
    private readonly List<string> lines = new(3);

    protected override void OnEnable() => Zarvek.GameManager.Instance.actionLoadLevel += onLevelLoaded ??= OnLevelLoaded;

    protected override void OnDisable()
    {
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.actionLoadLevel -= onLevelLoaded;
    }

    private void OnLevelLoaded()
    {
        var board = Zarvek.GameManager.Instance.levelController?.CurrentLevel?.GetComponent<LevelInfo>()?.board;
        if (board is not null) ShowFor(board);
    }

    /// <summary>Shows the card for the locks of <paramref name="board"/> that have not been explained yet (scenes that build their board themselves call it).</summary>
    public void ShowFor(ScrewBoard board)
    {
        bool locked = false, lockAll = false, adLocked = false;
        foreach (var hole in board.boardScrewHoles)
        {
            if (!hole.IsAlive()) continue;
            locked |= hole.isLocked;
            lockAll |= hole.isLockAll;
            adLocked |= hole.adsLocked;
        }
        lines.Clear();
        if (FirstTime(locked, LockKey)) lines.Add(LockText);
        if (FirstTime(lockAll, LockAllKey)) lines.Add(LockAllText);
        if (FirstTime(adLocked, AdLockKey)) lines.Add(AdLockText);
        if (lines.Count == 0 || !SceneValues.Expect(this, card, nameof(card))) return;
        if (message is not null)
        {
            message.Text = string.Join("\n\n", lines);
            FitCard(message);
        }
        card!.SetActive(true);
    }

    // The card's parts in screen units: the title above the message, a line of it, the button below.
    public const float TitleSpace = 190, LineHeight = 56, ButtonSpace = 250;

    /// <summary>The shortest the card gets: a card shown under it at the same time (how to play) stays hidden.</summary>
    public float minCardHeight;

    /// <summary>The card as tall as the message's lines, the message centred between title and button, so one short tip leaves no empty half.</summary>
    private void FitCard(TextLabel message)
    {
        int lineCount = 1;
        foreach (char c in message.Text) if (c == '\n') lineCount++;
        float height = MathF.Max(minCardHeight, TitleSpace + lineCount * LineHeight + ButtonSpace);
        if (message.GetComponent<UiRect>() is { } box) box.SizeDelta = new System.Numerics.Vector2(box.SizeDelta.X, height - TitleSpace - ButtonSpace);
        if (message.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } card)
            card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, height);
    }

    /// <summary>True, and remembered, when the level shows this lock and it has never been explained.</summary>
    private bool FirstTime(bool shows, string key)
    {
        if (!shows || Engine.Prefs.GetInt(key) != 0) return false;
        Engine.Prefs.SetInt(key, 1);
        return true;
    }
}
