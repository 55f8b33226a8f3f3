/*
 * Shrinks a finished PDF by rewriting it object by object. Pack finds the classic cross-reference
 * table, cuts the body at the offsets listed there, sends each slice through PackObject and then
 * writes a new table with the moved positions. PackObject passes plain stream data to Deflate and
 * splices the result back under an updated dictionary. No state is kept between calls, and object
 * numbers, their order in the body and the trailer dictionary stay as they were.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using PdfSharp.Pdf;
using PdfSharp.Pdf.Filters;

namespace BuildingActs.LibraryGenerator.Pdf;

/// <summary>
/// Compresses the streams of an uncompressed PDFsharp file and rebuilds its cross-reference table.
/// PDFsharp's own compression leaves out the Adler-32 trailer of each zlib stream, which tolerant
/// readers accept but strict ones report; doing it here gives complete streams while keeping
/// PDFsharp's managed deflater, whose output is the same on every machine.
/// The metadata stream stays readable, as is customary.
/// </summary>
internal static partial class StreamPacker
{
    private static readonly byte[] StreamStart = Encoding.ASCII.GetBytes(">>\nstream\n");

    public static byte[] Pack(byte[] pdf)
    {
        // Latin-1 maps each byte to one char, so indexes found in the text are also byte offsets
        // into the array.
        var text = Encoding.Latin1.GetString(pdf);
        // The + 1 steps over the leading newline and turns a failed search (-1) into 0, which the
        // check below rejects.
        var xrefAt = text.LastIndexOf("\nxref\n", StringComparison.Ordinal) + 1;
        var trailerAt = text.IndexOf("trailer", xrefAt, StringComparison.Ordinal);
        var startXrefAt = text.IndexOf("startxref", trailerAt, StringComparison.Ordinal);
        if (xrefAt <= 0 || trailerAt < 0 || startXrefAt < 0)
        {
            throw new InvalidDataException("Not a PDF with a classic cross-reference table.");
        }

        var entries = ParseXref(text[xrefAt..trailerAt]);
        // An object's end is taken from the start of the next one, so the order must be by offset,
        // not by number.
        var inUse = entries.Where(e => e.InUse).OrderBy(e => e.Offset).ToList();
        using var output = new MemoryStream(pdf.Length);
        output.Write(pdf, 0, (int)inUse[0].Offset);
        var offsets = new Dictionary<int, long>();
        for (var i = 0; i < inUse.Count; i++)
        {
            var start = (int)inUse[i].Offset;
            var end = i + 1 < inUse.Count ? (int)inUse[i + 1].Offset : xrefAt;
            // Recorded before writing and keyed by number, because the new table is in number
            // order while objects are written in offset order.
            offsets[inUse[i].Number] = output.Position;
            output.Write(PackObject(pdf.AsSpan(start, end - start)));
        }

        var xrefPosition = output.Position;
        // One header covers the whole table, so the entries must run from object 0 without gaps.
        var xref = new StringBuilder($"xref\n0 {entries.Count}\n");
        foreach (var entry in entries)
        {
            // Each entry must be exactly 20 bytes, since readers seek by index: offset 17 becomes
            // "0000000017 00000 n " plus a newline. Free entries keep their values, which are not
            // positions.
            xref.Append(entry.InUse
                ? $"{offsets[entry.Number]:D10} {entry.Generation:D5} n \n"
                : $"{entry.Offset:D10} {entry.Generation:D5} f \n");
        }
        xref.Append(text[trailerAt..startXrefAt]);
        xref.Append($"startxref\n{xrefPosition}\n%%EOF\n");
        output.Write(Encoding.Latin1.GetBytes(xref.ToString()));
        return output.ToArray();
    }

    private sealed record XrefEntry(int Number, long Offset, int Generation, bool InUse);

    private static List<XrefEntry> ParseXref(string table)
    {
        var lines = table.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var entries = new List<XrefEntry>();
        var number = 0;
        // Skips the "xref" keyword line.
        foreach (var line in lines.Skip(1))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2)
            {
                // A subsection header: first object number and count.
                number = int.Parse(parts[0], CultureInfo.InvariantCulture);
                continue;
            }
            entries.Add(new XrefEntry(
                number++, long.Parse(parts[0], CultureInfo.InvariantCulture),
                int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2] == "n"));
        }
        return entries;
    }

    private static byte[] PackObject(ReadOnlySpan<byte> obj)
    {
        var streamAt = obj.IndexOf(StreamStart);
        if (streamAt < 0)
        {
            return obj.ToArray();
        }
        // The + 2 keeps the closing ">>" in the dictionary text.
        var dictionary = Encoding.Latin1.GetString(obj[..(streamAt + 2)]);
        // Data that already has a filter would need a filter chain if it were deflated again, so
        // it passes through.
        if (dictionary.Contains("/Filter", StringComparison.Ordinal) ||
            dictionary.Contains("/Type/Metadata", StringComparison.Ordinal))
        {
            return obj.ToArray();
        }
        var length = LengthPattern().Match(dictionary);
        var dataStart = streamAt + StreamStart.Length;
        // The slice size comes from the dictionary, so Length must be a direct number; without a
        // match the parse throws.
        var size = int.Parse(length.Groups[1].Value, CultureInfo.InvariantCulture);
        var packed = Deflate(obj.Slice(dataStart, size).ToArray());

        // Only the length entry is replaced: "/Length 1200" might become "/Length
        // 340/Filter/FlateDecode".
        var packedDictionary = dictionary[..length.Index] +
            $"/Length {packed.Length}/Filter/FlateDecode" + dictionary[(length.Index + length.Length)..];
        using var result = new MemoryStream();
        result.Write(Encoding.Latin1.GetBytes(packedDictionary));
        result.Write(obj.Slice(streamAt + 2, StreamStart.Length - 2));
        result.Write(packed);
        result.Write(obj[(dataStart + size)..]);
        return result.ToArray();
    }

    /// <summary>A zlib stream from PDFsharp's deflater, completed with its Adler-32 checksum.</summary>
    internal static byte[] Deflate(byte[] data)
    {
        var deflated = new FlateDecode().Encode(data, PdfFlateEncodeMode.BestCompression);
        var checksum = Adler32(data);
        // Avoids a second trailer when the encoder has already written the checksum.
        if (deflated.Length >= 4 && deflated.AsSpan(deflated.Length - 4).SequenceEqual(checksum))
        {
            return deflated;
        }
        return [.. deflated, .. checksum];
    }

    /// <summary>
    /// Sums bytes into a, and the successive values of a into b, then returns b and a in big-endian
    /// order. The single byte 0x61 gives a = b = 98, hence 00 62 00 62; empty input gives 00 00 00
    /// 01.
    /// </summary>
    private static byte[] Adler32(byte[] data)
    {
        const uint Modulus = 65521;
        // 5552 bytes is the most that can be summed before the 32-bit sums could overflow.
        const int Block = 5552;
        uint a = 1, b = 0;
        for (var start = 0; start < data.Length; start += Block)
        {
            var end = Math.Min(data.Length, start + Block);
            for (var i = start; i < end; i++)
            {
                a += data[i];
                b += a;
            }
            a %= Modulus;
            b %= Modulus;
        }
        var sum = (b << 16) | a;
        return [(byte)(sum >> 24), (byte)(sum >> 16), (byte)(sum >> 8), (byte)sum];
    }

    [GeneratedRegex(@"/Length (\d+)")]
    private static partial Regex LengthPattern();
}
