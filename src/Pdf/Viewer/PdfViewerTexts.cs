using BuildingActs.Engine;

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
    /// <summary>Encrypted in a way the reader cannot open, whatever the password.</summary>
    public required string UnsupportedSecurity { get; init; }
    /// <summary>A sound document without a single page.</summary>
    public required string NoPages { get; init; }
    public required string UnexpectedError { get; init; }
    /// <summary>The act is not in the library.</summary>
    public required string Missing { get; init; }
    /// <summary>The path, or a link on it, leads outside the library.</summary>
    public required string Refused { get; init; }
    /// <summary>Empty, or a pipe, a device or a folder in place of a file.</summary>
    public required string NotRegularFile { get; init; }
    public required string TooLarge { get; init; }
    /// <summary>The file is there but cannot be read.</summary>
    public required string Unreadable { get; init; }
    /// <summary>The title of the bookmarks pane.</summary>
    public required string Contents { get; init; }
    /// <summary>The note over an outline built from the document's text rather than read from its bookmarks.</summary>
    public string BuiltOutlineNote { get; init; } = "";
    /// <summary>The switch, in the pane of a document with bookmarks, to the outline built from its text.</summary>
    public string ShowBuiltOutline { get; init; } = "";
    /// <summary>The switch back from the built outline to the document's bookmarks.</summary>
    public string ShowDocumentOutline { get; init; } = "";
    /// <summary>The entries of the menu over selected text; no menu opens while they are empty.</summary>
    public string Copy { get; init; } = "";
    public string CopyWithReference { get; init; } = "";
    /// <summary>Shown while a long selection's text is made for the clipboard; {0} is the share done, in per cent.</summary>
    public string Copying { get; init; } = "";

    public static PdfViewerTexts None { get; } = new()
    {
        Loading = "",
        CannotOpen = "",
        NotPdf = "",
        Damaged = "",
        PasswordProtected = "",
        UnsupportedSecurity = "",
        NoPages = "",
        UnexpectedError = "",
        Missing = "",
        Refused = "",
        NotRegularFile = "",
        TooLarge = "",
        Unreadable = "",
        Contents = "",
    };

    /// <summary>Why a document could not be opened.</summary>
    public string Reason(PdfOpenError error) => error switch
    {
        PdfOpenError.NotPdf => NotPdf,
        PdfOpenError.Damaged => Damaged,
        PdfOpenError.PasswordProtected => PasswordProtected,
        PdfOpenError.UnsupportedSecurity => UnsupportedSecurity,
        PdfOpenError.NoPages => NoPages,
        _ => UnexpectedError,
    };

    /// <summary>Why a document's file could not be read.</summary>
    public string Reason(AssetProblem problem) => problem switch
    {
        AssetProblem.Missing => Missing,
        AssetProblem.Refused => Refused,
        AssetProblem.NotRegularFile => NotRegularFile,
        AssetProblem.TooLarge => TooLarge,
        AssetProblem.Unreadable => Unreadable,
        _ => UnexpectedError,
    };
}
