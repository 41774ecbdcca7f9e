namespace Anvil;

/// <summary>A piece of label text in one colour; a null colour means the label's own colour.</summary>
public readonly record struct RichTextSpan(string Text, Color? Color);

/// <summary>
/// Splits label text with colour tags into spans: "&lt;color=#RRGGBB&gt;", "&lt;color=#RRGGBBAA&gt;" and
/// named colours ("&lt;color=red&gt;", quotes allowed) open a colour until "&lt;/color&gt;", and nest;
/// "&lt;b&gt;" and "&lt;i&gt;" (and their closings) are dropped. A colour left open runs to the end.
/// Anything that is not a well-formed tag (an unknown colour, a stray closing tag, a '&lt;' without
/// '&gt;') stays in the text as it stands.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    /// <summary>Replaces the contents of <paramref name="spans"/> with the spans of <paramref name="text"/>.</summary>
    public static void Parse(string text, List<RichTextSpan> spans)
    {
        spans.Clear();
        if (text.Length == 0) return;
        if (!text.Contains('<'))
        {
            spans.Add(new RichTextSpan(text, null));
            return;
        }

        var pending = new System.Text.StringBuilder(text.Length);
        var colours = new List<Color>();
        int i = 0;
        while (i < text.Length)
        {
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                pending.Append(text[i++]);
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (IsStyleTag(tag))
            {
                i = close + 1;
                continue;
            }
            if (TryOpenColour(tag, out var colour))
            {
                Flush(pending, colours, spans);
                colours.Add(colour);
                i = close + 1;
                continue;
            }
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colours.Count > 0)
            {
                Flush(pending, colours, spans);
                colours.RemoveAt(colours.Count - 1);
                i = close + 1;
                continue;
            }
            pending.Append(text[i++]);
        }
        Flush(pending, colours, spans);
    }

    /// <summary>Looks up a named colour ("red", "orange", ...).</summary>
    public static bool TryGetNamedColor(string name, out Color color) => Named.TryGetValue(name, out color);

    private static bool IsStyleTag(ReadOnlySpan<char> tag) =>
        tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase) ||
        tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase);

    private static bool TryOpenColour(ReadOnlySpan<char> tag, out Color colour)
    {
        colour = Color.White;
        const string prefix = "color=";
        if (!tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        var value = tag[prefix.Length..].Trim();
        if (value.Length >= 2 && value[0] == value[^1] && value[0] is '"' or '\'') value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out colour);
        return value.Length > 0 && Named.TryGetValue(value.ToString(), out colour);
    }

    private static void Flush(System.Text.StringBuilder pending, List<Color> colours, List<RichTextSpan> spans)
    {
        if (pending.Length == 0) return;
        Color? colour = colours.Count > 0 ? colours[^1] : null;
        if (spans.Count > 0 && spans[^1].Color == colour)
            spans[^1] = new RichTextSpan(spans[^1].Text + pending.ToString(), colour);
        else
            spans.Add(new RichTextSpan(pending.ToString(), colour));
        pending.Clear();
    }

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
