namespace BuildingActs.Pdf;

/// <summary>Why a document could not be opened.</summary>
public enum PdfOpenError
{
    None,
    /// <summary>Not a PDF at all: empty, or no PDF header.</summary>
    NotPdf,
    /// <summary>Starts like a PDF but cannot be parsed: truncated or corrupt.</summary>
    Damaged,
    /// <summary>Encrypted with a password we do not have.</summary>
    PasswordProtected,
    /// <summary>Encrypted by a security handler PDFium does not implement: no password opens it here.</summary>
    UnsupportedSecurity,
    /// <summary>Parsed, but its page tree holds no page.</summary>
    NoPages,
    Unknown,
}

/// <summary>The outcome of <see cref="PdfDocument.Open(byte[])"/>: a document, or the reason there is none.</summary>
public sealed class PdfOpenResult
{
    private PdfOpenResult(PdfDocument? document, PdfOpenError error)
    {
        Document = document;
        Error = error;
    }

    public PdfDocument? Document { get; }
    public PdfOpenError Error { get; }
    public bool Succeeded => Document is not null;

    internal static PdfOpenResult Opened(PdfDocument document) => new(document, PdfOpenError.None);
    internal static PdfOpenResult Failed(PdfOpenError error) => new(null, error);
}
