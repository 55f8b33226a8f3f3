namespace BuildingActs.Pdf;

/// <summary>
/// The words the viewer shows, in the application's language, handed in by the application.
/// <see cref="None"/> shows no words, for a viewer nobody has given any yet.
/// </summary>
public sealed record PdfViewerTexts
{
    /// <summary>Shown while a document opens.</summary>
    public required string Loading { get; init; }
    /// <summary>The first line shown for a document that cannot be opened; the reason follows.</summary>
    public required string CannotOpen { get; init; }
    public required string NotPdf { get; init; }
    public required string Damaged { get; init; }
    public required string PasswordProtected { get; init; }
    public required string UnexpectedError { get; init; }
    /// <summary>The title of the bookmarks pane.</summary>
    public required string Contents { get; init; }

    public static PdfViewerTexts None { get; } = new()
    {
        Loading = "",
        CannotOpen = "",
        NotPdf = "",
        Damaged = "",
        PasswordProtected = "",
        UnexpectedError = "",
        Contents = "",
    };

    /// <summary>Why a document could not be opened.</summary>
    public string Reason(PdfOpenError error) => error switch
    {
        PdfOpenError.NotPdf => NotPdf,
        PdfOpenError.Damaged => Damaged,
        PdfOpenError.PasswordProtected => PasswordProtected,
        _ => UnexpectedError,
    };
}
