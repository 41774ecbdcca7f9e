using Anvil;
using GameState = Zarvek.TypeManager.GameState;

/// <summary>
/// The level's power-ups: remove a screw, drop a bomb, more time and reload, each earned by a rewarded
/// video; their counters and armed flags; and the panel protocol that freezes the level while a
/// power-up panel is open.
/// </summary>
public sealed class PowerUpsManager : SingletonBehaviour<PowerUpsManager>
{
    /// <summary>Seconds a rewarded more-time video adds to the level timer.</summary>
    public const float MoreTimeSeconds = 60f;

    /// <summary>Remove-screw charges held.</summary>
    public int no_Of_UnScrews;

    /// <summary>Remove-screw mode is armed: the next screw the player lifts is removed from the level.</summary>
    public bool destroyScrew;

    /// <summary>Bomb charges held.</summary>
    public int no_Of_Bombs;

    /// <summary>A bomb may be dropped now.</summary>
    public bool canUseBomb;

    /// <summary>Parent under which a dropped bomb is created.</summary>
    public Transform? bombPos;

    /// <summary>Asset path of the dropped bomb's template.</summary>
    public string? bombPrefab;

    /// <summary>Hint bar shown while remove-screw mode is armed.</summary>
    public SceneObject? screwTapBar;

    /// <summary>The panel opened last; the one that closing hides.</summary>
    public SceneObject? activePanel;

    // The reward actions, bound once: a request then allocates nothing.
    private Action? canDestroyScrew, addBombs, grantMoreTime, reload;

    /// <summary>Opens a power-up panel and freezes the level. A missing panel is logged and nothing else happens.</summary>
    public void OnActivatingPanel(SceneObject? panel) => OpenPanel(panel);

    /// <summary>Closes the open panel and resumes play.</summary>
    public void OnDeactivatingPanel()
    {
        Zarvek.GameManager.Instance.ChangeGameState(GameState.Playing);
        if (activePanel.IsAlive()) activePanel!.SetActive(false);
        Engine.Time.TimeScale = 1f;
    }

    public void UnScrewOnRewarded() => TPK_AdsManager.ShowRewardedVideo(canDestroyScrew ??= CanDestroyScrew);

    /// <summary>Arms remove-screw mode with one more charge and closes the panel.</summary>
    public void CanDestroyScrew()
    {
        if (SceneValues.Expect(this, screwTapBar, nameof(screwTapBar))) screwTapBar!.SetActive(true);
        no_Of_UnScrews++;
        if (no_Of_UnScrews > 0) destroyScrew = true;
        OnDeactivatingPanel();
    }

    /// <summary>Spends one remove-screw charge on the screw whose scene object is <paramref name="Obj"/>.</summary>
    public void UnScrew(SceneObject Obj)
    {
        if (no_Of_UnScrews <= 0) return;
        Zarvek.UndoHistory.Current?.RecordItem(Item.ItemType.Screwdrivers, Obj.GetComponent<Zarvek.Screw>());
        Obj.Destroy();
        no_Of_UnScrews--;
        screwTapBar?.SetActive(false);
        destroyScrew = false;
    }

    /// <summary>Adds one remove-screw charge; arms nothing.</summary>
    public void AddUnScrews() => no_Of_UnScrews++;

    public void DropBombOnRewarded() => TPK_AdsManager.ShowRewardedVideo(addBombs ??= AddBombs);

    /// <summary>Adds one bomb charge and drops a bomb at once.</summary>
    public void AddBombs()
    {
        no_Of_Bombs++;
        CanDropBomb();
    }

    /// <summary>Allows a drop when a charge is held, drops, and closes the panel.</summary>
    public void CanDropBomb()
    {
        if (no_Of_Bombs > 0) canUseBomb = true;
        DropBomb();
        OnDeactivatingPanel();
    }

    /// <summary>Creates one bomb under <see cref="bombPos"/> when a charge is held and a drop is allowed.</summary>
    public void DropBomb()
    {
        if (no_Of_Bombs <= 0 || !canUseBomb) return;
        if (bombPrefab is null) Log.Error("The power-ups have no bomb template to drop.");
        else Engine.Templates.Instantiate(bombPrefab, bombPos);
        Zarvek.UndoHistory.Current?.RecordItem(Item.ItemType.Bomb, null);
        canUseBomb = false;
        no_Of_Bombs--;
    }

    /// <summary>Opens the game manager's more-time panel, then asks for the video that adds the time.</summary>
    public void GrantTimeOnRewarded()
    {
        if (!OpenPanel(Zarvek.GameManager.Instance.getMoreTimePanel)) return;
        TPK_AdsManager.ShowRewardedVideo(grantMoreTime ??= GrantMoreTime);
    }

    private void GrantMoreTime()
    {
        var manager = Zarvek.GameManager.Instance;
        manager.LevelTime += MoreTimeSeconds;
        // The countdown from the new time finds its texts made.
        Zarvek.TimerTexts.Warm(-1, (int)manager.LevelTime);
        OnDeactivatingPanel();
    }

    public void ReloadOnRewarded() => TPK_AdsManager.ShowRewardedVideo(reload ??= Reload);

    /// <summary>
    /// Lets the game manager be looked up afresh, closes the panel and restarts the current level with
    /// its level time, as the reload button promises.
    /// </summary>
    public void Reload()
    {
        Zarvek.GameManager.Instance.Reset();
        OnDeactivatingPanel();
        Zarvek.GameManager.Instance.ReloadLevel();
    }

    /// <summary>Switches advertisements off for good and closes the panel.</summary>
    public void RemoveAds()
    {
        TPK_AdsManager.RemoveAdvertisements();
        OnDeactivatingPanel();
    }

    private bool OpenPanel(SceneObject? panel)
    {
        if (!panel.IsAlive())
        {
            Log.Error("A power-up panel is missing from the scene; the button does nothing.");
            return false;
        }
        Zarvek.GameManager.Instance.ChangeGameState(GameState.PowerUps);
        panel!.SetActive(true);
        activePanel = panel;
        Engine.Time.TimeScale = 0f;
        return true;
    }
}
