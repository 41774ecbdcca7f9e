using System.Xml.Linq;
using Anvil;

/// <summary>
/// Reads a developer's list of promoted games: safe XML (no document type definition, nothing resolved,
/// a depth limit), the root element's child elements in order, each with its name, bundleid and appid.
/// </summary>
public static class PromotionList
{
    /// <summary>One game entry as the file gives it.</summary>
    public readonly record struct Entry(string Name, string BundleId, string AppId);

    /// <summary>
    /// The well-formed entries of <paramref name="text"/>, in order, and how many entries lacked one of
    /// the three values; false with the reason when the text is not safe, well-formed XML with a root element.
    /// </summary>
    public static bool TryRead(string text, List<Entry> entries, out int skipped, out string error)
    {
        skipped = 0;
        if (!SafeXml.TryParse(text, out var document, out error)) return false;
        if (document!.Root is not { } list)
        {
            error = "it holds no list element";
            return false;
        }
        foreach (var node in list.Nodes())
        {
            // The layout between entries is no entry.
            if (node is XText layout && string.IsNullOrWhiteSpace(layout.Value)) continue;
            if (node is XElement game
                && TryValue(game, "name", out string name)
                && TryValue(game, "bundleid", out string bundleId)
                && TryValue(game, "appid", out string appId))
                entries.Add(new Entry(name, bundleId, appId));
            else skipped++;
        }
        return true;
    }

    /// <summary>The trimmed inner text of the first child element named <paramref name="element"/>; false when there is none or it is empty.</summary>
    private static bool TryValue(XElement game, string element, out string value)
    {
        value = game.Element(element)?.Value.Trim() ?? "";
        return value.Length > 0;
    }
}
