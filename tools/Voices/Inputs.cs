using System.Xml;
using System.Xml.Linq;

namespace Kovra.Tools.Voices;

/// <summary>Reads the localization table and the list of spoken ids.</summary>
internal static class Inputs
{
    /// <summary>Every entry of the table by id, each as language column → text. The first entry of an id wins, as in the application.</summary>
    public static Dictionary<string, Dictionary<string, string>> ReadTable(string path)
    {
        var document = XDocument.Load(path, LoadOptions.None);
        if (document.Root?.Name.LocalName != "DataSet")
        {
            throw new InvalidDataException($"{path}: the root element is not DataSet");
        }

        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var item in document.Root.Elements("Items").Elements("Item"))
        {
            var id = item.Element("Id")?.Value;
            if (id is null || table.ContainsKey(id))
            {
                continue;
            }

            table[id] = item.Elements().Where(e => e.Name.LocalName != "Id").ToDictionary(e => e.Name.LocalName, e => e.Value, StringComparer.Ordinal);
        }

        return table;
    }

    /// <summary>Clip names become file names: refuse what would leave the folder or trouble a file system.</summary>
    public static bool IsUsableAsFileName(string id) =>
        id.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0']) < 0 && id != "." && id != ".." && !id.StartsWith(' ') && !id.EndsWith(' ');

    public static bool IsXmlProblem(Exception e) => e is XmlException or InvalidDataException or IOException;
}
