using System.Numerics;
using Anvil;

/// <summary>The game's version, small and quiet, right-aligned at a right-hand corner of a screen or panel.</summary>
public static class VersionLabel
{
    public static readonly Color Quiet = new(0.72f, 0.75f, 0.80f, 0.8f);

    /// <param name="corner">(1, 0) top right or (1, 1) bottom right.</param>
    /// <param name="offset">From that corner to the label's own corner.</param>
    public static TextLabel Add(Transform parent, float size, Vector2 corner, Vector2 offset)
    {
        var obj = UiKit.Rect("Version", parent, corner, corner, corner, offset, new Vector2(420, size * 1.4f));
        var label = UiKit.Label(obj, Text(parent.SceneObject.Engine), size, Quiet, TextAlign.Right);
        label.RichText = false;
        return label;
    }

    public static string Text(Engine engine) => "v" + engine.App.Version;
}
