using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>The record behind one search row: a page with its hits, or one hit.</summary>
public sealed class PDFSearchResultData
{
    /// <summary>A page row: titled by the page of the first hit, holding all the page's hits.</summary>
    public PDFSearchResultData(IReadOnlyList<PdfSearchHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        Page = hits.Count > 0 ? hits[0].Page : 0;
        IsPage = true;
        Name = "Strona " + (Page + 1);
        Children = hits;
    }

    /// <summary>A hit row; <paramref name="text"/> is the document text around the hit.</summary>
    public PDFSearchResultData(PdfSearchHit hit, string text = "")
    {
        Page = hit.Page;
        IsPage = false;
        Name = text;
        Hit = hit;
    }

    /// <summary>Zero-based page index.</summary>
    public int Page { get; }
    public bool IsPage { get; }
    public string Name { get; }
    /// <summary>The page's hits, for a page row; null for a hit row.</summary>
    public IReadOnlyList<PdfSearchHit>? Children { get; }
    public int ChildCount => Children?.Count ?? 0;
    /// <summary>The hit itself, for a hit row.</summary>
    public PdfSearchHit? Hit { get; }

    /// <summary>Moves the viewer to the row's page (to the hit itself, for a hit row).</summary>
    public void ExecuteAction()
    {
        if (PDFSearchManager.Instance is not { } manager) return;
        if (Hit is { } hit) manager.GoToHit(hit);
        else manager.GoToPage(Page);
    }
}
