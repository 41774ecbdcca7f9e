using System.Numerics;
using Anvil;

/// <summary>
/// The offer wall: a strip on the menu that offers a video taking the banner
/// away for the rest of the run. It blocks nothing else, so the menu stays usable.
/// </summary>
public static class OfferWallPanel
{
    /// <summary>Builds the strip (hidden) centred <paramref name="place"/> below the top middle of <paramref name="popups"/>.</summary>
    public static TPK_OfferWall Build(Transform popups, Vector2 place)
    {
        var holder = new SceneObject(popups.SceneObject.Engine, "OfferWallHolder", popups);
        var wall = holder.AddComponent<TPK_OfferWall>();
        var panel = UiKit.Rect("OfferWall", popups, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.Centre, place, new Vector2(900, 150));
        var back = UiKit.Box(panel, UiKit.CardColor, cornerRadius: 40);
        back.OutlineColor = UiKit.CardOutline;
        back.OutlineWidth = 5;
        back.ShadowOffset = UiKit.Shadow;
        UiKit.Label(UiKit.Rect("Message", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(-420, 0)),
            "No banner until you quit?\nWatch one short video.", 38, UiKit.Ink, TextAlign.Left);
        UiKit.Button("OfferWatchButton", panel.Transform, "WATCH", new Vector2(1f, 0.5f), new Vector2(-250, 0), new Vector2(230, 110), UiKit.ButtonColor, fontSize: 44)
            .OnClick.AddListener(wall.ShowRewardedVideo);
        UiKit.Button("OfferDeclineButton", panel.Transform, "X", new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(90, 90), UiKit.ButtonSecondary, fontSize: 44)
            .OnClick.AddListener(wall.Decline);
        panel.SetActive(false);
        wall.OfferWall = panel;
        return wall;
    }
}
