namespace Anvil.Raylib;

/// <summary>
/// Where the reference screen sits in the window (letterboxed, aspect kept) and how world units
/// seen by the camera become window pixels.
/// </summary>
public readonly struct ViewMapping
{
    /// <summary>Window pixels per screen unit.</summary>
    public readonly float ScreenScale;

    /// <summary>Window pixel of the reference screen's top-left corner.</summary>
    public readonly Vector2 Offset;

    /// <summary>Window pixels per world unit.</summary>
    public readonly float WorldScale;

    private readonly float worldBx, worldBy;

    public ViewMapping(Vector2 windowPixels, Vector2 screenUnits, Vector2 cameraPosition, float orthographicSize)
    {
        float w = MathF.Max(1, windowPixels.X), h = MathF.Max(1, windowPixels.Y);
        ScreenScale = MathF.Min(w / screenUnits.X, h / screenUnits.Y);
        Offset = new Vector2((w - screenUnits.X * ScreenScale) * 0.5f, (h - screenUnits.Y * ScreenScale) * 0.5f);
        ScreenSize = screenUnits;
        float worldPerScreen = orthographicSize * 2f / screenUnits.Y;
        WorldScale = ScreenScale / worldPerScreen;
        worldBx = Offset.X + ScreenScale * screenUnits.X * 0.5f - WorldScale * cameraPosition.X;
        worldBy = Offset.Y + ScreenScale * screenUnits.Y * 0.5f + WorldScale * cameraPosition.Y;
    }

    public Vector2 ScreenSize { get; }

    /// <summary>The reference screen's rectangle in window pixels.</summary>
    public (float X, float Y, float Width, float Height) Viewport =>
        (Offset.X, Offset.Y, ScreenSize.X * ScreenScale, ScreenSize.Y * ScreenScale);

    /// <summary>A window pixel as screen units (pointer positions).</summary>
    public Vector2 PixelToScreen(Vector2 pixel) => (pixel - Offset) / ScreenScale;

    public Vector2 ScreenToPixel(Vector2 screen) => Offset + screen * ScreenScale;

    public Vector2 WorldToPixel(Vector2 world) => new(WorldScale * world.X + worldBx, -WorldScale * world.Y + worldBy);

    /// <summary>
    /// The map from a command's local space to pixels: world commands are y-up, screen commands y-down;
    /// positive rotation turns counter-clockwise on screen in both.
    /// </summary>
    public Affine2 Pose(DrawSpace space, Vector2 position, float rotationDegrees)
    {
        float r = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        if (space == DrawSpace.World)
        {
            float a = WorldScale;
            var o = WorldToPixel(position);
            return new Affine2(a * c, -a * s, -a * s, -a * c, o.X, o.Y);
        }
        float k = ScreenScale;
        var p = ScreenToPixel(position);
        return new Affine2(k * c, k * s, -k * s, k * c, p.X, p.Y);
    }

    /// <summary>The smallest text drawn, in window pixels: smaller would be unreadable.</summary>
    public const float MinTextPixels = 11f;

    /// <summary>
    /// The pixel size a font size of the given space is drawn at: scaled with the view, but never below
    /// <see cref="MinTextPixels"/>, so a small window keeps its text readable (it may then overflow its box).
    /// </summary>
    public float TextPixels(DrawSpace space, float fontSize) =>
        fontSize <= 0 ? 0 : MathF.Max(MinTextPixels, fontSize * UnitScale(space));

    /// <summary>Pixels per unit of the given space.</summary>
    public float UnitScale(DrawSpace space) => space == DrawSpace.World ? WorldScale : ScreenScale;

    /// <summary>True when both map every point to the same pixel.</summary>
    public bool SameAs(in ViewMapping other) =>
        ScreenScale == other.ScreenScale && Offset == other.Offset && WorldScale == other.WorldScale
        && worldBx == other.worldBx && worldBy == other.worldBy && ScreenSize == other.ScreenSize;
}
