/// <summary>Asset paths of the shell's menus and popups.</summary>
public class GlobalUIInfo
{
    /// <summary>
    /// Ends in a slash while the paths below start without one, so plain concatenation joins them:
    /// "UI/" + "MainUI/SplMenu" gives "UI/MainUI/SplMenu".
    /// </summary>
    public const string UIDefaultPath = "UI/";
    public const string SplMenu = "MainUI/SplMenu";
    public const string ZV_GameplayMenu = "MainUI/ZV_GameplayMenu";
    public const string ZV_VictoryPopup = "Popups/ZV_VictoryPopup";
    public const string FaildPopup = "Popups/FaildPopup";
    public const string SelectLevelPopup = "Popups/SelectLevelPopup";
}
