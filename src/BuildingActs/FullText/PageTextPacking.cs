using System.IO.Compression;
using System.Text;

namespace BuildingActs.FullText;

/// <summary>
/// The original page text as the index keeps it for fragments: UTF-8, deflated, about half its size.
/// Packing runs while the PDF layer reads the next act, so it costs the build next to nothing.
/// </summary>
internal static class PageTextPacking
{
    public static byte[] Pack(string text)
    {
        using var packed = new MemoryStream(text.Length / 2 + 16);
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }

    public static string Unpack(byte[] packed)
    {
        using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(deflate, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
