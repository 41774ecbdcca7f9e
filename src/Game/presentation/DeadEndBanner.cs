using Anvil;

/// <summary>
/// The small banner that says the level can no longer be won from here, with UNDO and RESTART at hand
/// and a close control. It says so once: closed by the player, it stays away while the positions that
/// follow are lost too, and comes back only after a winnable one.
/// </summary>
public sealed class DeadEndBanner : Component
{
    /// <summary>
    /// What it says. Screw moves and the items the player holds are searched; a power-up, or items bought later,
    /// may still clear the board, so it claims no more than that. Two lines, so it fits beside the banner's buttons.
    /// </summary>
    public const string Message = "Your screws and items\ncan no longer win";

    /// <summary>The banner itself, shown and hidden.</summary>
    public SceneObject? banner;

    public Button? undoButton;
    public Button? restartButton;
    public Button? closeButton;

    /// <summary>The HUD whose restart RESTART runs.</summary>
    public GameplayMenu? menu;

    private bool closed;
    private Action? onUndo, onRestart, onClose;

    /// <summary>Whether the banner is on screen.</summary>
    public bool Showing => banner is not null && banner.ActiveSelf;

    protected override void Start()
    {
        undoButton?.OnClick.AddListener(onUndo ??= Undo);
        restartButton?.OnClick.AddListener(onRestart ??= Restart);
        closeButton?.OnClick.AddListener(onClose ??= Close);
    }

    /// <summary>
    /// The position in play was proved lost: shown, unless the player closed it since the last winnable one
    /// and does not ask (<paramref name="force"/>: HINT on a lost position says it again).
    /// </summary>
    public void Lost(bool force = false)
    {
        if (!closed || force) banner?.SetActive(true);
    }

    /// <summary>The position in play can still be won: the next loss is said again.</summary>
    public void Winnable()
    {
        closed = false;
        Hide();
    }

    /// <summary>Takes the banner off screen (the position changed; what it said may no longer hold).</summary>
    public void Hide() => banner?.SetActive(false);

    /// <summary>The close control: off screen, and quiet until a winnable position has been seen.</summary>
    public void Close()
    {
        closed = true;
        Hide();
    }

    /// <summary>Forgets a close (a level was loaded or restarted).</summary>
    public void Forget() => closed = false;

    private void Undo() => Zarvek.UndoHistory.Current?.Undo();

    private void Restart() => menu?.Restart();
}
