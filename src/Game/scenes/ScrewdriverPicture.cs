/*
 * Stacks boxes from the top down, with a running y that each part's height moves on to where the
 * next begins. Build chooses sizes and colours from the style, and Part draws one outlined box
 * centred across the parent.
 */
using System.Numerics;
using Anvil;

/// <summary>A screwdriver drawn upright in UI boxes, tip down: handle with grip ridges, collar, shaft and tip.</summary>
public static class ScrewdriverPicture
{
    public const float HandleHeight = 260;
    public const float ShaftHeight = 260;

    /// <summary>The picture of <paramref name="style"/> under <paramref name="parent"/>, its handle's top <paramref name="top"/> below the parent's top.</summary>
    public static SceneObject Build(Transform parent, ScrewdriverStyle style, float top)
    {
        var picture = UiKit.Fill("Screwdriver", parent);
        float y = top;
        var handle = Part(picture.Transform, "Handle", y, new Vector2(120, HandleHeight), style.Handle, style.Grip, 50);
        // Three ridges at -30, 0 and 30 across the handle, 14 wide, so they cover the middle 74 of
        // its 120.
        for (int i = -1; i <= 1; i++)
        {
            var ridge = UiKit.Rect("Ridge", handle.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(i * 30, 0), new Vector2(14, HandleHeight * 0.72f));
            UiKit.Box(ridge, style.Grip, cornerRadius: 7);
        }
        y += HandleHeight;
        Part(picture.Transform, "Collar", y, new Vector2(76, 40), ScrewdriverStyle.Steel, ScrewdriverStyle.SteelRim, 12);
        y += 40;
        // ShaftLength scales the standard shaft: at 1 and a top of 430, the shaft runs from 730 to
        // 990 and the tip ends at 1016. The selection screen's bars start at 1090, so a factor
        // above about 1.28 would reach them.
        float shaft = ShaftHeight * style.ShaftLength;
        Part(picture.Transform, "Shaft", y, new Vector2(30, shaft), ScrewdriverStyle.Steel, ScrewdriverStyle.SteelRim, 6);
        y += shaft;
        Part(picture.Transform, "Tip", y, new Vector2(style.CrossTip ? 44 : 64, 26), ScrewdriverStyle.Steel, ScrewdriverStyle.SteelRim, 6);
        return picture;
    }

    private static SceneObject Part(Transform parent, string name, float top, Vector2 size, Color fill, Color rim, float corner)
    {
        var part = UiKit.Rect(name, parent, ShellUi.TopCentre, ShellUi.TopCentre, ShellUi.TopCentre, new Vector2(0, top), size);
        var image = UiKit.Box(part, fill, corner);
        image.OutlineColor = rim;
        image.OutlineWidth = 5;
        return part;
    }
}
