/*
 * Compares the localization table's own XML reader with the framework's XmlSerializer, which
 * serves as the reference for the content file and for small awkward documents. Both results are
 * turned into lines of text and compared in order. Documents that are not a table are tested on
 * the reader alone, which must return null.
 */
using System.Text;
using System.Xml.Serialization;
using Kovra.Localization;
using TestKit;

namespace App.Tests.Localization;

public sealed class LocalizationTableTests
{
    private static readonly XmlSerializer s_serializer = new(typeof(LocalizationData));

    /// <summary>
    /// The reference reading. It throws on malformed XML, so it is used only with documents that
    /// parse.
    /// </summary>
    private static LocalizationData? Serialized(string xml) =>
        s_serializer.Deserialize(new MemoryStream(Encoding.UTF8.GetBytes(xml))) as LocalizationData;

    private static LocalizationData? Read(string xml) => LocalizationData.Load(new MemoryStream(Encoding.UTF8.GetBytes(xml)));

    /// <summary>
    /// One line per entry, so order and each language count in the comparison. A null text and an
    /// empty one give the same line.
    /// </summary>
    private static IEnumerable<string> Entries(LocalizationData data) =>
        data.Locales.Select(l => $"{l.Id}|{l.French}|{l.English}|{l.Spanish}|{l.German}");

    [Fact]
    public void The_content_table_reads_as_the_xml_serializer_reads_it()
    {
        var xml = File.ReadAllText(Path.Combine(ContentPaths.Root, LocalizationData.m_XmlPath));
        var read = Read(xml)!;
        // Guards the comparison below, which would also hold if both readers found nothing.
        Assert.True(read.Locales.Length > 100);
        Assert.Equal(Entries(Serialized(xml)!), Entries(read));
    }

    [Theory]
    [InlineData("<DataSet><Items><Item><Id>a</Id><French xml:space=\"preserve\"> </French><English>  b c  </English></Item></Items></DataSet>")]
    [InlineData("<DataSet><Items><Item><German>g</German><Note>x<b>y</b></Note><Id>a</Id></Item><Other/><Item/></Items></DataSet>")]
    [InlineData("<DataSet><!-- c --><Items>loose<Item><Id><![CDATA[<i>]]>&amp;</Id><French/></Item><Item><Id>2</Id></Item></Items></DataSet>")]
    [InlineData("<DataSet/>")]
    [InlineData("<DataSet><Items/></DataSet>")]
    public void Whitespace_unknown_elements_and_empty_parts_read_as_the_xml_serializer_reads_them(string xml)
    {
        Assert.Equal(Entries(Serialized(xml)!), Entries(Read(xml)!));
    }

    /// <summary>
    /// The first document has another root element, the second leaves an Item unclosed; both must
    /// give null and not an exception.
    /// </summary>
    [Theory]
    [InlineData("<Table><Items/></Table>")]
    [InlineData("<DataSet><Items><Item><Id>a</Id></Items></DataSet>")]
    public void A_document_that_is_not_a_table_reads_as_none(string xml) => Assert.Null(Read(xml));
}
