public static partial class Config
{
    /// <summary>Asset paths of the screens.</summary>
    public static class Screen
    {
        /// <summary>
        /// Folder, then asset name, with no file extension. The compiler cannot check the string,
        /// so a renamed asset needs the same change here.
        /// </summary>
        public static readonly string ScreenMainMenu = "Screen/ScreenMainMenu";
    }

    /// <summary>Asset paths of the popups.</summary>
    public static class Popup
    {
        /// <summary>
        /// Being static readonly and not const, these values are read at run time: other assemblies
        /// see a changed path without being rebuilt, but the fields cannot serve as case labels or
        /// attribute arguments.
        /// </summary>
        public static readonly string PopupMessage = "Popup/PopupMessage";
        public static readonly string PopupSetting = "Popup/PopupSetting";
        public static readonly string PopupWinMiniGame = "Popup/PopupWinMiniGame";

        // The shop's asset is named without the "Popup" prefix of the others.
        public static readonly string PopupShopTheme = "Popup/ShopTheme";
        /// <summary>
        /// From here down the part after the slash again equals the field name.
        /// </summary>
        public static readonly string PopupBuyItem = "Popup/PopupBuyItem";
        public static readonly string PopupUnlockTheme = "Popup/PopupUnlockTheme";
        public static readonly string PopupRemoveAds = "Popup/PopupRemoveAds";
        public static readonly string PopupTimeOver = "Popup/PopupTimeOver";
        public static readonly string PopupListLevel = "Popup/PopupListLevel";
        public static readonly string PopupQuestProgress = "Popup/PopupQuestProgress";
        public static readonly string PopupInternet = "Popup/PopupInternet";
        public static readonly string PopupChooseOption = "Popup/PopupChooseOption";
        public static readonly string PopupNewMode = "Popup/PopupNewMode";
        public static readonly string PopupLoseMiniGame = "Popup/PopupLoseMiniGame";
        public static readonly string PopupShowCutScene = "Popup/PopupShowCutScene";
    }
}
