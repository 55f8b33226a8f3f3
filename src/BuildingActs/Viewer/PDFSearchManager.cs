using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>The one way a search row moves the reader's viewer: one per scene.</summary>
public sealed class PDFSearchManager : Component
{
    public static PDFSearchManager? Instance { get; private set; }

    [SceneField] public PdfViewer? documentViewer;
    // The reader's search panel, through which a row's move is the search's own.
    [SceneField(Optional = true)] public PDFSearchViewer? searchViewer;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void GoToPage(int page)
    {
        if (searchViewer is { } search) search.GoToPage(page);
        else documentViewer?.GoToPage(page);
    }

    /// <summary>Goes to a hit and makes it the current one, painted stronger.</summary>
    public void GoToHit(PdfSearchHit hit)
    {
        if (searchViewer is { } search) search.ShowHit(hit);
        else documentViewer?.ShowHit(hit);
    }
}
