namespace Anvil;

/// <summary>
/// A coloured box filling its rectangle: a sprite asset when <see cref="Sprite"/> is set, else a flat
/// box with optional rounded corners. <see cref="FillAmount"/> cuts it along <see cref="FillMethod"/>
/// (progress bars, attribute bars). The z angles of its transform and its UI ancestors turn it about
/// its centre when painted (degrees, counter-clockwise as seen, as in the world); taps ignore the turn.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>Asset path of the sprite texture, or null for a flat box.</summary>
    public string? Sprite { get; set; }

    /// <summary>Corner radius of a flat box, in screen units before scaling.</summary>
    public float CornerRadius { get; set; }

    /// <summary>How much of the image shows, clamped to 0..1; only used with a <see cref="FillMethod"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>How <see cref="FillAmount"/> cuts the image; <see cref="Anvil.FillMethod.None"/> shows it whole.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Outline drawn round a flat box; width 0 means none.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline width in screen units before scaling.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Drop-shadow offset in screen units before scaling; zero means none.</summary>
    public Vector2 ShadowOffset { get; set; }

    internal override void Collect(DrawList list, in UiNode node)
    {
        var color = Effective(Color, node);
        if (color.A <= 0f) return;
        var rect = node.ScreenRect;
        float scale = MathF.Min(MathF.Abs(node.Content.Scale.X), MathF.Abs(node.Content.Scale.Y));
        var outline = Effective(OutlineColor, node);
        list.Add(new DrawCommand
        {
            Kind = Sprite is null ? DrawKind.Box : DrawKind.Sprite,
            Space = DrawSpace.Screen,
            Position = rect.Center,
            Rotation = node.Rotation,
            Size = new Vector2(rect.Width, rect.Height),
            CornerRadius = CornerRadius * scale,
            Color = color,
            OutlineColor = outline,
            OutlineWidth = OutlineWidth * scale,
            ShadowOffset = ShadowOffset * node.Content.Scale,
            FillMethod = FillMethod,
            Fill = FillMethod == FillMethod.None ? 1f : fillAmount,
            Asset = Sprite,
        });
    }
}
