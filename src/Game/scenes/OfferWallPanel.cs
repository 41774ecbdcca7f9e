using Anvil;

/// <summary>The offer wall's popup: a rewarded video that takes the banner away for the rest of the run.</summary>
public static class OfferWallPanel
{
    public static TPK_OfferWall Build(Transform popups)
    {
        var holder = new SceneObject(popups.SceneObject.Engine, "OfferWallHolder", popups);
        var wall = holder.AddComponent<TPK_OfferWall>();
        var (panel, card) = UiKit.Popup("OfferWall", popups, "FREE OFFER");
        UiKit.Message(card, "Watch one short video and play\nwithout the banner until you quit.", height: 200);
        UiKit.CardButton(card, "WatchButton", "WATCH", UiKit.ButtonColor, x: 200).OnClick.AddListener(wall.ShowRewardedVideo);
        UiKit.CardButton(card, "DeclineButton", "NO THANKS", UiKit.ButtonSecondary, x: -200).OnClick.AddListener(wall.Decline);
        wall.OfferWall = panel;
        return wall;
    }
}
