namespace Anvil;

/// <summary>Text in the world: one line in one colour, centred on the object, <see cref="FontSize"/> world units tall.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Line height in world units before the object's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Width of the layout box in world units; text is aligned inside it.</summary>
    public float Width { get; set; } = 4f;

    public override void Collect(DrawList list)
    {
        if (Text.Length == 0 || Color.A <= 0) return;
        var c = Command(DrawKind.Text);
        float k = MathF.Abs(Scale2D.Y);
        c.FontSize = FontSize * k;
        c.Size = new Vector2(Width * MathF.Abs(Scale2D.X), FontSize * k);
        c.Align = Align;
        c.Color = Color;
        c.RunsStart = list.Runs.Count;
        c.RunsCount = 1;
        list.Runs.Add(new TextRun(Text, Color));
        list.Add(c);
    }
}
