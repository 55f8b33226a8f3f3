using System.Reflection;
using PdfSharp.Fonts;

namespace BuildingActs.LibraryGenerator.Pdf;

/// <summary>
/// Serves Liberation Serif from the assembly's resources, whatever family name is asked for,
/// so the acts never depend on fonts installed on the machine.
/// </summary>
public sealed class EmbeddedFonts : IFontResolver
{
    public const string Family = "Liberation Serif";

    private const string RegularFace = "LiberationSerif-Regular";
    private const string BoldFace = "LiberationSerif-Bold";

    private static readonly object Gate = new();

    /// <summary>PDFsharp keeps one global resolver; installing ours twice is harmless.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (GlobalFontSettings.FontResolver is not EmbeddedFonts)
            {
                GlobalFontSettings.FontResolver = new EmbeddedFonts();
            }
        }
    }

    public FontResolverInfo ResolveTypeface(string familyName, bool bold, bool italic) =>
        new(bold ? BoldFace : RegularFace);

    public byte[] GetFont(string faceName)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"Fonts.{faceName}.ttf")
            ?? throw new InvalidOperationException($"Font {faceName} is not embedded in the generator.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
