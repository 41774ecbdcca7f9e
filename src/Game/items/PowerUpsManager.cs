using Anvil;

/// <summary>The level's power-ups: counters, armed modes and their panels (the remove-screw mode for now).</summary>
public sealed class PowerUpsManager : SingletonBehaviour<PowerUpsManager>
{
    /// <summary>Remove-screw charges held.</summary>
    public int no_Of_UnScrews;

    /// <summary>Remove-screw mode is armed: the next screw the player lifts is removed from the level.</summary>
    public bool destroyScrew;

    /// <summary>Hint bar shown while remove-screw mode is armed.</summary>
    public SceneObject? screwTapBar;

    /// <summary>Spends one remove-screw charge on the screw whose scene object is <paramref name="Obj"/>.</summary>
    public void UnScrew(SceneObject Obj)
    {
        if (no_Of_UnScrews <= 0) return;
        Obj.Destroy();
        no_Of_UnScrews--;
        screwTapBar?.SetActive(false);
        destroyScrew = false;
    }
}
