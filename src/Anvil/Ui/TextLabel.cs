namespace Anvil;

/// <summary>
/// Text in its rectangle, with colour tags (see <see cref="RichText"/>). The text is split into
/// spans only when it changes, so setting the same value every frame costs nothing. Labels do not
/// take taps unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class TextLabel : Graphic
{
    private readonly List<RichTextSpan> spans = new();
    private string text = "";
    private long shownNumber;
    private string? shownNumberText;
    private bool parsed = true;
    private bool richText = true;

    public TextLabel() => RaycastTarget = false;

    /// <summary>The text, possibly with colour tags; null is taken as empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            parsed = false;
        }
    }

    /// <summary>
    /// Shows a whole number in plain decimal. Showing the number already shown builds no new string,
    /// so a label refreshed every frame (a coin balance) costs nothing while the value holds.
    /// </summary>
    public void SetNumber(long value)
    {
        if (shownNumberText is not null && shownNumber == value && ReferenceEquals(text, shownNumberText)) return;
        shownNumber = value;
        shownNumberText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Text = shownNumberText;
    }

    /// <summary>When false the text is shown as it stands, tags included.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            parsed = false;
        }
    }

    /// <summary>Font size in screen units before scaling.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Horizontal alignment of the text in its rectangle.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>The coloured pieces of the current text.</summary>
    public IReadOnlyList<RichTextSpan> Spans
    {
        get
        {
            EnsureParsed();
            return spans;
        }
    }

    internal override void Collect(DrawList list, in UiNode node)
    {
        EnsureParsed();
        if (spans.Count == 0) return;
        var baseColor = Effective(Color, node);
        if (baseColor.A <= 0f) return;
        int start = list.Runs.Count;
        for (int i = 0; i < spans.Count; i++)
        {
            var s = spans[i];
            var c = s.Color is { } own ? Effective(own with { A = own.A * Color.A }, node) : baseColor;
            list.Runs.Add(new TextRun(s.Text, c));
        }
        var rect = node.ScreenRect;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Space = DrawSpace.Screen,
            Align = Align,
            Position = rect.Center,
            Rotation = node.Rotation,
            Size = new Vector2(rect.Width, rect.Height),
            FontSize = FontSize * MathF.Abs(node.Content.Scale.Y),
            Color = baseColor,
            RunsStart = start,
            RunsCount = spans.Count,
        });
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        parsed = true;
        if (richText) Anvil.RichText.Parse(text, spans);
        else
        {
            spans.Clear();
            if (text.Length > 0) spans.Add(new RichTextSpan(text, null));
        }
    }
}
