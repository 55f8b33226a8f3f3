namespace BuildingActs.Pdf;

/// <summary>One bookmark of a document's outline.</summary>
public sealed class PdfOutlineEntry(string title, int pageIndex, IReadOnlyList<PdfOutlineEntry> children)
{
    public string Title { get; } = title;
    /// <summary>Zero-based target page, or -1 when the entry points nowhere we can follow.</summary>
    public int PageIndex { get; } = pageIndex;
    public IReadOnlyList<PdfOutlineEntry> Children { get; } = children;

    public override string ToString() => $"{Title} -> {PageIndex}";
}
