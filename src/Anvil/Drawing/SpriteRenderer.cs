namespace Anvil;

/// <summary>Draws a PNG (by asset path, without extension or with ".png") as a quad of <see cref="Size"/> world units.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Asset path of the image, e.g. "Sprites/Screw".</summary>
    public string? Sprite { get; set; }

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Tint multiplied with the texture.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public override void Collect(DrawList list)
    {
        if (Color.A <= 0) return;
        var pose = Pose;
        var scale = pose.Scale;
        ref var c = ref Add(list, DrawKind.Sprite, pose);
        var size = Size * scale;
        c.Size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        c.FlipX = FlipX ^ (scale.X < 0);
        c.FlipY = FlipY ^ (scale.Y < 0);
        c.Color = Color;
        c.Asset = Sprite;
    }
}
