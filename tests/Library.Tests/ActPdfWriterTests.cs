using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using BuildingActs.LibraryGenerator.Catalogue;
using BuildingActs.LibraryGenerator.Pdf;
using BuildingActs.LibraryGenerator.Text;
using PdfSharp.Pdf;
using PdfSharp.Pdf.IO;

namespace BuildingActs.Library.Tests;

public sealed partial class ActPdfWriterTests
{
    private static readonly Act Small = ActList.ByStem("19");

    private static WrittenAct Write(Act act) => ActPdfWriter.Write(ActComposer.Compose(act.Brief), act.Title, act.Stem);

    [Fact]
    public void Outline_lists_chapters_with_their_articles_each_pointing_at_a_page()
    {
        var text = ActComposer.Compose(Small.Brief);
        var written = ActPdfWriter.Write(text, Small.Title, Small.Stem);
        using var document = PdfReader.Open(new MemoryStream(written.Bytes), PdfDocumentOpenMode.Import);

        Assert.Equal(written.Pages, document.PageCount);
        var expected = text.Chapters.Select(c => c.OutlineTitle).Append("Załącznik");
        Assert.Equal(expected, document.Outlines.Select(o => o.Title));
        for (var i = 0; i < text.Chapters.Count; i++)
        {
            Assert.Equal(text.Chapters[i].Articles.Select(a => a.Label), document.Outlines[i].Outlines.Select(o => o.Title));
        }
        var pages = document.Pages.Cast<PdfPage>().ToList();
        var entries = document.Outlines.SelectMany(o => o.Outlines.Prepend(o)).ToList();
        Assert.All(entries, e => Assert.Contains(e.DestinationPage, pages));
        // The annex opens the last page; chapters and articles run forward through the act.
        Assert.Same(pages[^1], document.Outlines[^1].DestinationPage);
        var order = entries.SkipLast(1).Select(e => pages.IndexOf(e.DestinationPage!)).ToList();
        Assert.Equal(order.Order(), order);
    }

    [Fact]
    public void Same_act_gives_the_same_bytes_and_its_own_document_id()
    {
        var first = Write(Small).Bytes;
        Assert.Equal(first, Write(Small).Bytes);

        var other = ActPdfWriter.Write(ActComposer.Compose(Small.Brief), Small.Title, "another key").Bytes;
        Assert.NotEqual(DocumentId(first), DocumentId(other));
        Assert.Equal(first.Length, other.Length);
    }

    [Fact]
    public void Every_stream_is_a_complete_zlib_stream_except_the_readable_metadata()
    {
        var pdf = Write(Small).Bytes;
        var text = Encoding.Latin1.GetString(pdf);
        var streams = StreamHeader().Matches(text);
        Assert.True(streams.Count >= 6, "content, fonts and their character maps");
        foreach (Match stream in streams)
        {
            var dictionary = stream.Groups[1].Value;
            var length = int.Parse(LengthEntry().Match(dictionary).Groups[1].Value);
            var data = pdf.AsSpan(stream.Index + stream.Length, length);
            if (dictionary.Contains("/Type/Metadata"))
            {
                Assert.DoesNotContain("/Filter", dictionary);
                continue;
            }
            Assert.Contains("/Filter/FlateDecode", dictionary);
            Assert.Equal(0x78, data[0]);
            using var inflater = new DeflateStream(new MemoryStream(data[2..^4].ToArray()), CompressionMode.Decompress);
            using var inflated = new MemoryStream();
            inflater.CopyTo(inflated);
            Assert.Equal(Adler32(inflated.ToArray()), data[^4..].ToArray());
        }
    }

    [Fact]
    public void Fonts_are_embedded_subsets_with_fixed_tags()
    {
        var text = Encoding.Latin1.GetString(Write(Small).Bytes);
        Assert.Contains("/BaseFont/LIBSAA+Liberation#20Serif", text);
        Assert.Contains("/FontFile2", text);
        Assert.Contains("/ToUnicode", text);
        Assert.DoesNotMatch(@"/BaseFont/(?!LIBSA)[A-Z]{6}\+", text);
    }

    private static string DocumentId(byte[] pdf) =>
        Regex.Match(Encoding.Latin1.GetString(pdf), @"/ID\[<([0-9A-F]+)>").Groups[1].Value;

    private static byte[] Adler32(byte[] data)
    {
        uint a = 1, b = 0;
        foreach (var value in data)
        {
            a = (a + value) % 65521;
            b = (b + a) % 65521;
        }
        return [(byte)(b >> 8), (byte)b, (byte)(a >> 8), (byte)a];
    }

    [GeneratedRegex(@"\d+ 0 obj\n<<([^\n]*?)>>\nstream\n")]
    private static partial Regex StreamHeader();

    [GeneratedRegex(@"/Length (\d+)")]
    private static partial Regex LengthEntry();
}
