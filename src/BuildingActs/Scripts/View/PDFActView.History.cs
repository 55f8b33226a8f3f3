using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

// Back and forward inside the reader: every jump keeps the place it leaves, across acts.
public sealed partial class PDFActView
{
    private readonly ReaderHistory _history = new();
    // A place gone back or forward to in another act, shown once that act is in.
    private ReaderPlace? _placeToShow;
    // Moves made by going back or forward, or by putting a place back, are no jumps of their own.
    private bool _walking;
    // The place a jump left, kept once the view is seen to have moved: a jump to where the view already is keeps nothing.
    private ReaderPlace? _jumpFrom;
    // The search whose move noted that jump (0: not a search's), and the search that kept its place
    // last: a search keeps one place, the one before it, however it is typed on and stepped through.
    private int _jumpFromSearch;
    private int _searchKept;

    public bool CanGoBack => _history.CanGoBack;
    public bool CanGoForward => _history.CanGoForward;

    /// <summary>
    /// Keeps the place in view to come back to, before a jump the viewer does not see (the viewer's
    /// own page moves call it themselves through <see cref="PdfViewer.Jumping"/>). A link that moves
    /// the view by other means calls this first.
    /// </summary>
    public void NoteJump()
    {
        if (_walking) return;
        int search = searchViewer is { IsMovingViewer: true } panel ? panel.SearchNumber : 0;
        if (search != 0 && search == _searchKept) return;
        // Any other jump ends the search's hold: a search after it keeps its own place.
        if (search == 0) _searchKept = 0;
        if (_jumpFrom is null && Here() is { } here) (_jumpFrom, _jumpFromSearch) = (here, search);
    }

    /// <summary>A jump noted is kept once the view shows where it went, or at once when it leaves the act.</summary>
    private void KeepJump(bool leaving = false)
    {
        if (_jumpFrom is not { } from) return;
        var now = Here();
        if (!leaving && now is null && from.Path == path && from.Name == pdfName) return;
        _jumpFrom = null;
        if (!leaving && now is { } there && from.SameSpot(there)) return;
        _history.Jumped(from);
        _searchKept = _jumpFromSearch;
    }

    /// <summary>Starts a reading afresh: nothing to go back or forward to.</summary>
    private void ForgetHistory()
    {
        _history.Clear();
        _jumpFrom = null;
        _searchKept = 0;
        _placeToShow = null;
    }

    /// <summary>Goes to a page of the act shown (from 0), kept as a jump: what a link inside the act does.</summary>
    public void JumpToPage(int page) => documentViewer?.GoToPage(page);

    /// <summary>Opens an act in place at a page (from 0; negative: where it was left), kept as a jump,
    /// so the back key returns to the act and place left: what a link to another act does. The act
    /// shown goes to the page.</summary>
    public void OpenActAt(string path, string name, int page)
    {
        if (path == this.path && name == pdfName)
        {
            if (page >= 0) JumpToPage(page);
            return;
        }
        NoteJump();
        SwitchAct(path, name, page);
    }

    /// <summary>Goes back to the place left by the last jump; false when there is none.</summary>
    public bool GoBack() => Walk(back: true);

    /// <summary>Goes forward again to a place gone back from; false when there is none.</summary>
    public bool GoForward() => Walk(back: false);

    /// <summary>The back key (not Escape) goes back while there is somewhere to go back to, else it
    /// closes as before; the forward key goes forward. Answers whether a key was taken.</summary>
    private bool HandleHistoryKeys()
    {
        KeepJump();
        if (Input.FullBackPressed && GoBack())
        {
            Input.TakeKey(Key.Back);
            return true;
        }
        if (Input.ForwardPressed)
        {
            GoForward();
            Input.TakeKey(Key.Forward);
            return true;
        }
        return false;
    }

    private bool Walk(bool back)
    {
        KeepJump();
        // Back before a search (or forward past it), its next step is a jump of its own again.
        _searchKept = 0;
        // While an act is still coming in, the place it is going to is where the reader is.
        if ((Here() ?? _placeToShow) is not { } here) return false;
        if ((back ? _history.Back(here) : _history.Forward(here)) is not { } target) return false;
        if (target.Path == path && target.Name == pdfName && Here() is not null)
        {
            _placeToShow = null;
            PutPlace(documentViewer!, target);
        }
        else
        {
            SwitchAct(target.Path, target.Name, target.Page);
            _placeToShow = target;
        }
        return true;
    }

    /// <summary>The place in view; null while no act is shown.</summary>
    private ReaderPlace? Here()
    {
        var viewer = documentViewer;
        if (viewer?.Document is null || viewer.IsLoading || path.Length == 0) return null;
        var (page, top) = viewer.TopOfView;
        float fit = viewer.FitWidthZoom;
        return new ReaderPlace(path, pdfName, page, top, fit > 0 ? viewer.TargetZoom / fit : 1);
    }

    /// <summary>Once the act gone back or forward to is in, its place is put back.</summary>
    private void ShowPlace(PdfViewer viewer)
    {
        if (_placeToShow is not { } place) return;
        _placeToShow = null;
        PutPlace(viewer, place);
    }

    private void PutPlace(PdfViewer viewer, ReaderPlace place)
    {
        _walking = true;
        try
        {
            if (Math.Abs(viewer.TargetZoom / Math.Max(viewer.FitWidthZoom, 1e-6f) - place.Zoom) > 0.001f)
                viewer.SetZoomAtOnce(viewer.FitWidthZoom * place.Zoom);
            viewer.GoToPagePoint(place.Page, place.Top);
        }
        finally { _walking = false; }
    }
}
