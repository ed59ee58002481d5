using System.Xml;
using System.Xml.Serialization;
using Engine.Core;

namespace Kovra.Localization;

/// <summary>The interface languages, as stored ("LanguageSelected": 0 to 3).</summary>
public enum LanguageType
{
    /// <summary>French.</summary>
    French = 0,
    /// <summary>English.</summary>
    English = 1,
    /// <summary>Spanish.</summary>
    Spanish = 2,
    /// <summary>German.</summary>
    German = 3,
}

/// <summary>One entry of the localization table: an id and its four texts.</summary>
public sealed class Locale
{
    /// <summary>The localization id.</summary>
    public string Id = string.Empty;
    /// <summary>French text.</summary>
    public string French = string.Empty;
    /// <summary>English text.</summary>
    public string English = string.Empty;
    /// <summary>Spanish text.</summary>
    public string Spanish = string.Empty;
    /// <summary>German text.</summary>
    public string German = string.Empty;

    /// <summary>The text in the current language with its line breaks, or a fuchsia notice when it is empty.</summary>
    public string GetLocale() => GetLocale(LocalizationManager.m_CurrentLanguage);

    /// <summary>The text in a language with its line breaks, or a fuchsia notice when it is empty.</summary>
    public string GetLocale(LanguageType language)
    {
        var text = TextIn(language);
        if (string.IsNullOrEmpty(text))
            return $"<color=fuchsia>String not found for id : {Id} and language:{language}</color>";
        return ApplyLineBreaks(text);
    }

    /// <summary>The raw text of a language (no line-break rule).</summary>
    public string TextIn(LanguageType language) => language switch
    {
        LanguageType.French => French,
        LanguageType.English => English,
        LanguageType.Spanish => Spanish,
        LanguageType.German => German,
        _ => string.Empty,
    };

    /// <summary>A backslash, an n and a space make a line break; a backslash-n not followed by a space stays as written.</summary>
    public static string ApplyLineBreaks(string text) =>
        text.Contains("\\n", StringComparison.Ordinal) ? text.Replace("\\n ", "\n", StringComparison.Ordinal) : text;
}

/// <summary>The localization table, in the XML form DataSet / Items / Item (Id, French, English, Spanish, German).</summary>
[XmlRoot("DataSet")]
public sealed class LocalizationData
{
    /// <summary>Default file name of the table.</summary>
    public static readonly string m_XmlPath = "Localization.xml";

    /// <summary>The entries, in table order.</summary>
    [XmlArray("Items")]
    [XmlArrayItem("Item")]
    public Locale[] Locales = [];

    private Dictionary<string, Locale>? m_index;

    /// <summary>The first entry with that id, or none.</summary>
    public Locale? Find(string id)
    {
        if (m_index == null)
        {
            // The first entry wins when an id is repeated.
            m_index = new Dictionary<string, Locale>(StringComparer.Ordinal);
            foreach (var l in Locales) m_index.TryAdd(l.Id, l);
        }
        return m_index.GetValueOrDefault(id);
    }

    // Building a serializer generates code at run time (a large share of start-up), so the table is
    // read by hand and the serializer is made only to write a table.
    private static readonly Lazy<XmlSerializer> s_serializer = new(() => new XmlSerializer(typeof(LocalizationData)));

    /// <summary>Reads a table from a file; none when the document's root is not a table.</summary>
    public static LocalizationData? Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Load(stream, path);
    }

    /// <summary>
    /// Reads a table from a stream; none when the document's root is not a table. Elements the table
    /// does not know are skipped and missing texts are empty.
    /// </summary>
    public static LocalizationData? Load(Stream stream, string name = "table")
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true, IgnoreProcessingInstructions = true };
        using var reader = XmlReader.Create(stream, settings);
        try
        {
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "DataSet" || reader.NamespaceURI.Length != 0) return null;
            var locales = new List<Locale>();
            ForEachChild(reader, () =>
            {
                if (reader.LocalName != "Items" || reader.NamespaceURI.Length != 0) { reader.Skip(); return; }
                ForEachChild(reader, () =>
                {
                    if (reader.LocalName != "Item" || reader.NamespaceURI.Length != 0) { reader.Skip(); return; }
                    locales.Add(ReadLocale(reader));
                });
            });
            return new LocalizationData { Locales = [.. locales] };
        }
        catch (XmlException e)
        {
            Log.Error($"The localization table '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    private static Locale ReadLocale(XmlReader reader)
    {
        var locale = new Locale();
        ForEachChild(reader, () =>
        {
            if (reader.NamespaceURI.Length != 0) { reader.Skip(); return; }
            switch (reader.LocalName)
            {
                case "Id": locale.Id = reader.ReadElementContentAsString(); break;
                case "French": locale.French = reader.ReadElementContentAsString(); break;
                case "English": locale.English = reader.ReadElementContentAsString(); break;
                case "Spanish": locale.Spanish = reader.ReadElementContentAsString(); break;
                case "German": locale.German = reader.ReadElementContentAsString(); break;
                default: reader.Skip(); break;
            }
        });
        return locale;
    }

    // Runs an action on each child element of the element the reader is on (the action reads or skips
    // it; loose text between elements is ignored), then leaves the reader after the element's end.
    private static void ForEachChild(XmlReader reader, Action child)
    {
        var empty = reader.IsEmptyElement;
        reader.Read();
        if (empty) return;
        while (true)
        {
            switch (reader.MoveToContent())
            {
                case XmlNodeType.Element: child(); break;
                case XmlNodeType.EndElement: reader.ReadEndElement(); return;
                case XmlNodeType.None: return;
                default: reader.Skip(); break;
            }
        }
    }

    /// <summary>Creates or overwrites the file with the table.</summary>
    public void Save(string path)
    {
        using var writer = XmlWriter.Create(path, new XmlWriterSettings { Indent = true, Encoding = new System.Text.UTF8Encoding(false) });
        s_serializer.Value.Serialize(writer, this);
    }
}
