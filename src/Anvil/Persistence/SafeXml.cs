using System.Xml;
using System.Xml.Linq;

namespace Anvil;

/// <summary>
/// Reads XML from outside the program (downloaded lists, files) the safe way: document type
/// definitions are refused and nothing is ever resolved, so no entity can expand or reach a file or URL.
/// Elements nest at most <see cref="MaxDepth"/> deep: deeper input is refused before a tree is built.
/// </summary>
public static class SafeXml
{
    /// <summary>The deepest element nesting accepted; the lists the game reads nest three or four deep.</summary>
    public const int MaxDepth = 64;

    private static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>Parses <paramref name="text"/>; false with the reason (and its line and position) when it is not safe, well-formed XML.</summary>
    public static bool TryParse(string text, out XDocument? document, out string error)
    {
        document = null;
        error = "";
        try
        {
            using (var scan = XmlReader.Create(new StringReader(text), Settings()))
            {
                while (scan.Read())
                {
                    if (scan.Depth < MaxDepth) continue;
                    var line = (IXmlLineInfo)scan;
                    error = $"Elements nest deeper than {MaxDepth} levels, at line {line.LineNumber}, position {line.LinePosition}.";
                    return false;
                }
            }
            using var reader = XmlReader.Create(new StringReader(text), Settings());
            document = XDocument.Load(reader, LoadOptions.None);
            return true;
        }
        catch (XmlException ex)
        {
            error = ex.Message;
            return false;
        }
    }
}
