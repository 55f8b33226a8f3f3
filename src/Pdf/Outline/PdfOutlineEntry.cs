namespace BuildingActs.Pdf;

/// <summary>One bookmark of a document's outline.</summary>
public sealed class PdfOutlineEntry(string title, int pageIndex, IReadOnlyList<PdfOutlineEntry> children, double top = double.NaN)
{
    public string Title { get; } = title;
    /// <summary>Zero-based target page, or -1 when the entry points nowhere we can follow.</summary>
    public int PageIndex { get; } = pageIndex;
    public IReadOnlyList<PdfOutlineEntry> Children { get; } = children;
    /// <summary>Where on the page the entry points: points down from the page's top edge, or NaN
    /// when its destination names the page only.</summary>
    public double Top { get; } = top;

    public override string ToString() => $"{Title} -> {PageIndex}";
}
