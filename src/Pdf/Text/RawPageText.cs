using System.Buffers;
using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>
/// A page's characters and loose boxes as the owner thread read them (see
/// <see cref="PageText.ReadRaw"/>), in arrays rented from the shared pools: one unit and one box
/// per PDFium character index. <see cref="Finish"/> makes the page's text of them once its word
/// breaks are known and hands the boxes on to the <see cref="ExtractedPage"/>; the arrays are used
/// by one thread at a time.
/// </summary>
internal sealed class RawPageText
{
    private char[]? _chars;
    private RectF[]? _loose;
    private readonly int _count;
    private readonly float _originX, _originY;

    public RawPageText(char[] chars, RectF[] loose, int count, float originX, float originY)
    {
        (_chars, _loose, _count, _originX, _originY) = (chars, loose, count, originX, originY);
    }

    /// <summary>The characters, spacing accents composed in place by <see cref="WordGaps.Scan"/>.</summary>
    public Span<char> Text => (_chars ?? throw Finished()).AsSpan(0, _count);

    public ReadOnlySpan<RectF> Loose => (_loose ?? throw Finished()).AsSpan(0, _count);

    /// <summary>The page's text with <paramref name="breaks"/> in, as <see cref="PageText.ExtractWithLines"/>
    /// gives it; once.</summary>
    public ExtractedPage Finish(WordBreaks breaks)
    {
        var chars = _chars ?? throw Finished();
        var loose = _loose!;
        (_chars, _loose) = (null, null);
        string text = breaks.Insert(chars.AsSpan(0, _count));
        ArrayPool<char>.Shared.Return(chars);
        return ExtractedPage.Taking(text, loose, _count, _originX, _originY, breaks);
    }

    private static InvalidOperationException Finished() => new("The page's text is made once.");
}
