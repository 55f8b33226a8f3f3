using BuildingActs.LibraryGenerator.Pdf;

namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>Documents whose first page is a drawing of many paths, then a light page.</summary>
internal static class SlowPdfs
{
    private static readonly Lazy<byte[]> s_slow = new(() => HeavyPagePdf.Write(10_000));
    private static readonly Lazy<byte[]> s_heavy = new(() => HeavyPagePdf.Write(200_000));
    private static readonly Lazy<byte[]> s_twoHeavy = new(() => HeavyPagePdf.Write(200_000, lightPages: 3, heavyPages: 2));

    /// <summary>A first page that renders in a tenth of a second or so: many pauses, quick to test.</summary>
    public static byte[] Slow => s_slow.Value;

    /// <summary>A first page that takes PDFium seconds, as an annexed plan does.</summary>
    public static byte[] Heavy => s_heavy.Value;

    /// <summary>Two such pages, then three light ones.</summary>
    public static byte[] TwoHeavy => s_twoHeavy.Value;
}
