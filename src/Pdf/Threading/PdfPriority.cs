namespace BuildingActs.Pdf;

/// <summary>Order in which queued PDFium work runs; lower values run first.</summary>
public enum PdfPriority
{
    /// <summary>Pages on screen now.</summary>
    Visible = 1,
    /// <summary>Text extraction while an in-document search waits on it: the query was typed, a
    /// scroll ahead only may come.</summary>
    SearchText = 2,
    /// <summary>Pages about to scroll into view.</summary>
    Prefetch = 3,
    /// <summary>Work a user asked for and waits on: page text, char boxes, find.</summary>
    Normal = 4,
    /// <summary>Whole-document text extraction and anything else nobody waits on.</summary>
    Background = 5,
    /// <summary>Work for another part of the program while a document may be open on screen (the
    /// library's full-text index): behind all of the viewer's work, its background extraction too,
    /// so an in-document search never waits behind a whole act queued for the index.</summary>
    Idle = 6,
}

internal static class WorkPriority
{
    // Opening and closing documents: short, and everything else depends on them.
    public const int Control = 0;
}
