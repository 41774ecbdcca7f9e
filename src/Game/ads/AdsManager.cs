/// <summary>Banner anchors of the puzzle mode's ad hooks.</summary>
public enum AD_BANNER_POS
{
    TOP = 0,
    BOTTOM = 1,
}

namespace Zarvek
{
    /// <summary>The puzzle mode's ad hooks: they only remember where the last banner was asked for.</summary>
    public static class AdsManager
    {
        public static AD_BANNER_POS lastBnLocation
        {
            get => lastBanner.Value;
            set => lastBanner.Value = value;
        }

        private static readonly PerEngine<AD_BANNER_POS> lastBanner = new(static () => AD_BANNER_POS.TOP);

        public static void ShowBanner(AD_BANNER_POS location) => lastBnLocation = location;

        public static void ShowBanner() { }

        public static void HideBanner() { }

        public static void HideCollapseBanner() { }

        public static void ShowRectBanner(string _place, AD_BANNER_POS location) { }

        public static void hideRectBanner() { }
    }
}
