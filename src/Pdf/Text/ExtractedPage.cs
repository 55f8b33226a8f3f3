using System.Buffers;
using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>
/// A page's text as the owner thread has just read it, with what its lines are made from: a copy
/// of the characters' loose boxes, the visible page's origin and the text's word breaks. The
/// lines (<see cref="PageLines.LinesOnly"/>) are made by <see cref="BuildLines"/>, once, on any
/// thread, so extraction spends on them only the copy. A page never built leaves its copy to the
/// collector.
/// </summary>
internal sealed class ExtractedPage
{
    private RectF[]? _loose;   // rented from the shared pool, PDFium's characters first
    private readonly int _count;
    private readonly float _originX, _originY;
    private readonly WordBreaks _breaks;

    public ExtractedPage(string text, ReadOnlySpan<RectF> loose, float originX, float originY, WordBreaks breaks)
        : this(text, Copy(loose), loose.Length, originX, originY, breaks)
    {
    }

    private ExtractedPage(string text, RectF[] rented, int count, float originX, float originY, WordBreaks breaks)
    {
        Text = text;
        (_loose, _count, _originX, _originY, _breaks) = (rented, count, originX, originY, breaks);
    }

    /// <summary>Takes <paramref name="rented"/> (from the shared pool, <paramref name="count"/> boxes) as its own, uncopied.</summary>
    public static ExtractedPage Taking(string text, RectF[] rented, int count, float originX, float originY, WordBreaks breaks) =>
        new(text, rented, count, originX, originY, breaks);

    private static RectF[] Copy(ReadOnlySpan<RectF> loose)
    {
        var rented = ArrayPool<RectF>.Shared.Rent(Math.Max(1, loose.Length));
        loose.CopyTo(rented);
        return rented;
    }

    public string Text { get; }

    public PageLines BuildLines()
    {
        var loose = Interlocked.Exchange(ref _loose, null) ?? throw new InvalidOperationException("The lines are built once.");
        try
        {
            if (Text.Length != _count + _breaks.Count)
                return PageLines.LinesOnly(Text, []);
            var rented = ArrayPool<PdfRect>.Shared.Rent(Math.Max(1, Text.Length));
            try
            {
                var boxes = rented.AsSpan(0, Text.Length);
                PageText.ToPageBoxes(loose.AsSpan(0, _count), _originX, _originY, boxes[_breaks.Count..]);
                _breaks.InsertInPlace(boxes);
                return PageLines.LinesOnly(Text, boxes);
            }
            finally { ArrayPool<PdfRect>.Shared.Return(rented); }
        }
        finally { ArrayPool<RectF>.Shared.Return(loose); }
    }
}
