namespace BuildingActs.Pdf;

/// <summary>A page PDFium could not load, so its text cannot be read; tried twice before it is given up.</summary>
public sealed class PdfPageLoadException(int page)
    : Exception($"Page {page + 1} cannot be loaded, so its text cannot be read.")
{
    /// <summary>The page, from 0.</summary>
    public int Page { get; } = page;
}
