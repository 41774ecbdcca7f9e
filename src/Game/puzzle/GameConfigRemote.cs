namespace Zarvek;

/// <summary>The remote-configuration record, with its defaults.</summary>
[Serializable]
public class GameConfigRemote
{
    public int level_StartShowCollapse = 5;
    public int configTutorial = 1;
    public int level_ShowModeRescue = 5;
    public bool activeModeRescue = true;
}
