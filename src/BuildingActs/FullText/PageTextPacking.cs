using System.IO.Compression;
using System.Text;

namespace BuildingActs.FullText;

/// <summary>
/// The original page text as the index keeps it for fragments: UTF-8, deflated, about half its size.
/// Packing runs while the PDF layer reads the next act, so it costs the build next to nothing.
/// </summary>
internal static class PageTextPacking
{
    /// <summary>The text as <see cref="Unpack"/> gives it back: a lone surrogate becomes U+FFFD. What is
    /// indexed must be exactly what is stored, since an act's words are taken out of the index by it.</summary>
    public static string AsStored(string text)
    {
        foreach (char c in text)
            if (char.IsSurrogate(c)) return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        return text;
    }

    public static byte[] Pack(string text)
    {
        using var packed = new MemoryStream(text.Length / 2 + 16);
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }

    /// <summary>Starts loading the compression's native library on the pool and returns at once: a search's
    /// fragments need it, and it need not wait for them.</summary>
    public static void Load() => Task.Run(() =>
    {
        try { Unpack(Pack("")); }
        catch (Exception) { }  // the search meets it too, and says so
    });

    public static string Unpack(byte[] packed)
    {
        using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(deflate, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
