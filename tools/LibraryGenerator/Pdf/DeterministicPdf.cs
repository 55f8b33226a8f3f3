using System.Security.Cryptography;
using System.Text;
using PdfSharp.Pdf;

namespace BuildingActs.LibraryGenerator.Pdf;

/// <summary>
/// Saves a document so that the same content gives the same bytes on every run:
/// fixed dates, document IDs derived from a key, and the font subset tags and XMP identifiers
/// that PDFsharp draws at random replaced by fixed ones. The document must be saved uncompressed:
/// <see cref="StreamPacker"/> compresses it once these fixes are in.
/// </summary>
public static class DeterministicPdf
{
    /// <summary>The date stamped on every act of the library.</summary>
    public static readonly DateTime EditionDate = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly byte[] SubsetSuffix = Encoding.ASCII.GetBytes("+Liberation#20Serif");

    public static void Stamp(PdfDocument document, string key)
    {
        document.Info.CreationDate = EditionDate;
        document.Info.ModificationDate = EditionDate;
        var id = DocumentId(key);
        document.Internals.FirstDocumentID = id;
        document.Internals.SecondDocumentID = id;
    }

    public static byte[] Save(PdfDocument document, string key)
    {
        using var buffer = new MemoryStream();
        document.Save(buffer, closeStream: false);
        var bytes = buffer.ToArray();
        FixSubsetTags(bytes);
        FixXmpIdentifier(bytes, "<xmpMM:DocumentID>uuid:", key + "/document");
        FixXmpIdentifier(bytes, "<xmpMM:InstanceID>uuid:", key + "/instance");
        return StreamPacker.Pack(bytes);
    }

    /// <summary>The metadata stream is not compressed, so its UUIDs can be overwritten in place.</summary>
    private static void FixXmpIdentifier(byte[] pdf, string marker, string key)
    {
        var at = pdf.AsSpan().IndexOf(Encoding.ASCII.GetBytes(marker));
        if (at < 0)
        {
            return;
        }
        var uuid = new Guid(MD5.HashData(Encoding.UTF8.GetBytes(key))).ToString("D");
        Encoding.ASCII.GetBytes(uuid, pdf.AsSpan(at + marker.Length, uuid.Length));
    }

    /// <summary>PDFsharp keeps the ID as a string of 16 byte-valued characters.</summary>
    private static string DocumentId(string key)
    {
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(key));
        var chars = new char[hash.Length];
        for (var i = 0; i < hash.Length; i++)
        {
            chars[i] = (char)hash[i];
        }
        return new string(chars);
    }

    /// <summary>
    /// Each distinct random tag (six capitals before "+Liberation#20Serif") becomes "LIBSA" plus a letter
    /// in order of first appearance. The replacement has the same length, so no offset moves.
    /// </summary>
    internal static void FixSubsetTags(byte[] pdf)
    {
        var seen = new List<string>();
        var span = pdf.AsSpan();
        var from = 0;
        while (true)
        {
            var at = span[from..].IndexOf(SubsetSuffix);
            if (at < 0)
            {
                return;
            }
            var suffix = from + at;
            from = suffix + SubsetSuffix.Length;
            var start = suffix - 6;
            if (start < 0 || !IsTag(span.Slice(start, 6)))
            {
                continue;
            }
            var tag = Encoding.ASCII.GetString(span.Slice(start, 6));
            var index = seen.IndexOf(tag);
            if (index < 0)
            {
                seen.Add(tag);
                index = seen.Count - 1;
            }
            Encoding.ASCII.GetBytes($"LIBSA{(char)('A' + index % 26)}", span.Slice(start, 6));
        }
    }

    private static bool IsTag(ReadOnlySpan<byte> candidate)
    {
        foreach (var b in candidate)
        {
            if (b is < (byte)'A' or > (byte)'Z')
            {
                return false;
            }
        }
        return true;
    }
}
