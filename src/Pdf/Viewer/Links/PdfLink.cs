namespace BuildingActs.Pdf;

/// <summary>A link on a page: a span of the page's text (indices as <see cref="PdfTextStore"/> gives
/// it) and what it stands for, which the viewer hands back untouched when the link is clicked.</summary>
public readonly record struct PdfLink(int Start, int Length, object Id)
{
    public int End => Start + Length;

    public bool Contains(int index) => index >= Start && index < End;
}

/// <summary>The links of one page of the document, found from its text; called off the frame loop, so it must be thread-safe.</summary>
public delegate IReadOnlyList<PdfLink> PdfLinkSource(PdfDocument document, int page, string text);
