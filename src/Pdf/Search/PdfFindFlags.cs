namespace BuildingActs.Pdf;

/// <summary>Find options, with the same bit values as PDFium's FPDF_MATCHCASE and FPDF_MATCHWHOLEWORD.</summary>
[Flags]
public enum PdfFindFlags
{
    None = 0,
    MatchCase = 1,
    WholeWord = 2,
}

/// <summary>A match on a page: <see cref="Count"/> characters from character index <see cref="Start"/>.</summary>
public readonly record struct PdfSearchHit(int Page, int Start, int Count);

/// <summary>A match in a text: <see cref="Count"/> characters from <see cref="Start"/>.</summary>
public readonly record struct TextMatch(int Start, int Count);
