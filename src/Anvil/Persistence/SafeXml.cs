using System.Xml;
using System.Xml.Linq;

namespace Anvil;

/// <summary>
/// Reads XML from outside the program (downloaded lists, files) the safe way: document type
/// definitions are refused and nothing is ever resolved, so no entity can expand or reach a file or URL.
/// </summary>
public static class SafeXml
{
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
