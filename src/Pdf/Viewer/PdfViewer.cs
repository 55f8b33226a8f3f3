using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// Shows a PDF as one continuous column of pages: drag (with inertia), wheel, Page Up/Down,
/// Home/End to move, Ctrl+wheel to zoom around the pointer, a bookmarks pane on the left, a host
/// panel for search results on the right and hits painted on the pages.
/// </summary>
/// <remarks>
/// The viewer keeps the document's life (open, show, replace, unload) and composes one-job parts:
/// the <see cref="PageCamera"/> (scroll, zoom, fit, glide), the <see cref="RenderScheduler"/>
/// (page renders and their textures), the <see cref="PageHighlights"/> (search hits on the pages),
/// the <see cref="SidePanel"/> and <see cref="SearchPanel"/>, and the page surface that draws them.
/// Zoom is canvas units per page point: at zoom 1 a page point takes one canvas unit, and pages
/// are rendered at zoom × the canvas scale pixels per point, so they are sharp on screen. Opening,
/// rendering and outline reading run on the PDFium owner thread; their results are taken in the
/// per-frame step, so the frame never waits on PDFium. Colours and words come from the app
/// (<see cref="Look"/>, <see cref="Texts"/>).
/// </remarks>
public sealed partial class PdfViewer : Component
{
    /// <summary>Space around the column of pages, canvas units, at any zoom.</summary>
    public const float PageMargin = PageLayout.Margin;

    /// <summary>The longest side of a texture; past it only the part of a page in view is rendered.</summary>
    internal const int MaxTextureSide = RenderScheduler.MaxTextureSide;

    // Pages from the one before the opening page whose sizes are read before the first render, so
    // the first view is laid out as the pages are; the rest are read while it renders.
    private const int OpeningPages = 16;

    [SceneField] private PdfViewerLook _look = PdfViewerLook.Plain;
    [SceneField] private PdfViewerTexts _texts = PdfViewerTexts.None;
    [SceneField] private float _leftPanelWidth = 520;
    [SceneField] private float _searchPanelWidth = 520;
    [SceneField] private PageFitting _pageFitting = PageFitting.FitWidth;
    [SceneField] private float _minZoom = 0.25f;
    [SceneField] private float _maxZoom = 8;
    [SceneField] private float _searchTimeBudgetMs = 4;
    [SceneField] private long _textureBudgetBytes = 256L << 20;
    [SceneField] private bool _showBookmarks;
    [SceneField] private float _panelMaxShare = 0.45f;

    private readonly PageCamera _camera = new();
    private readonly PageHighlights _highlights = new();
    private readonly RenderScheduler _renders;
    private SceneObject _pageArea = null!;
    private PageBadge _badge = null!;
    private ViewerMessage _message = null!;
    private const double OutlinePollSeconds = 0.2;
    private Func<PdfDocument, CancellationToken, Task<IReadOnlyList<PdfOutlineEntry>>>? _outlineBuilder;
    private bool _showBuiltOutline;
    private SidePanel _side = null!;
    private SearchPanel _search = null!;
    private Action<int, double> _goTo = null!;

    private Task<Opening>? _opening;
    private CancellationTokenSource? _openingCancel;
    private PdfDocument? _document;
    private bool _sizesFinal;
    private int _pendingPage = -1;
    private bool _scrollToCurrent;
    private (Func<CancellationToken, AssetBytes> Read, int Page)? _deferredLoad;

    public PdfViewer() => _renders = new RenderScheduler(_camera);

    /// <summary>Raised on the main thread when a document has opened and is shown.</summary>
    public UiEvent<PdfViewer, PdfDocument> DocumentLoaded { get; } = new();

    /// <summary>Raised on the main thread when a shown document is replaced or unloaded, or the
    /// viewer goes; the document is disposed right after.</summary>
    public UiEvent<PdfViewer, PdfDocument> DocumentUnloaded { get; } = new();

    /// <summary>The colours, from the app's theme.</summary>
    public PdfViewerLook Look
    {
        get => _look;
        set
        {
            _look = value ?? throw new ArgumentNullException(nameof(value));
            Style();
        }
    }

    /// <summary>The words shown (loading, why a document cannot be opened, the pane's title), in the app's language.</summary>
    public PdfViewerTexts Texts
    {
        get => _texts;
        set
        {
            _texts = value ?? throw new ArgumentNullException(nameof(value));
            Style();
        }
    }

    /// <summary>The fitting the next load applies. Writing it leaves the current document as it is.</summary>
    public PageFitting PageFitting { get => _pageFitting; set => _pageFitting = value; }

    public PdfDocument? Document => _document;

    /// <summary>
    /// Paper and ink forced on the pages (night pages), or null for the pages as they are. A change
    /// drops every page rendered so far, so none is shown in the old colours, and renders the pages
    /// in view again.
    /// </summary>
    public PageColours? PageColours
    {
        get => _pageColours;
        set
        {
            if (Equals(_pageColours, value)) return;
            _pageColours = value;
            if (_document is not { } document) return;
            document.PageColours = value;
            _renders.Clear();
            _renders.UpdateVisible();
            if (SceneObject != null) Scene.KeepAwake();
        }
    }
    private PageColours? _pageColours;

    public int PageCount => _document?.PageCount ?? 0;

    /// <summary>A document is being opened.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>What the viewer shows instead of a document that could not be opened: the first
    /// line says so, the second why. Null while a document is shown or loading.</summary>
    public string? ErrorMessage { get; private set; }

    public float MinZoom
    {
        get => _camera.MinZoom;
        set { _camera.MinZoom = value; (_minZoom, _maxZoom) = (_camera.MinZoom, _camera.MaxZoom); }
    }

    public float MaxZoom
    {
        get => _camera.MaxZoom;
        set { _camera.MaxZoom = value; _maxZoom = _camera.MaxZoom; }
    }

    /// <summary>Milliseconds a frame may spend matching, for searches the app creates.</summary>
    public float SearchTimeBudgetMs { get => _searchTimeBudgetMs; set => _searchTimeBudgetMs = Math.Max(0.1f, value); }

    /// <summary>Bytes of page pixels (RGBA) kept at most, less when the view needs less; pages in view are always kept.</summary>
    public long TextureBudgetBytes
    {
        get => _renders.BudgetBytes;
        set => _renders.BudgetBytes = _textureBudgetBytes = Math.Max(0, value);
    }

    /// <summary>Page textures held now (whole pages and parts at high zoom).</summary>
    public int TextureCount => _renders.Textures.TextureCount;

    /// <summary>
    /// Work under way that changes what is drawn without any input: a document opening, renders
    /// or outline reads in flight, character boxes for hits on the way, a zoom or a glide. While
    /// false, a frame with no input draws what the last one drew.
    /// </summary>
    public bool HasWorkInFlight => KeepsFramesAwake || _side.IsReadingOutline;

    // What lands or moves in a later frame without asking for it; the outline asks for its frame.
    private bool KeepsFramesAwake =>
        IsLoading || _renders.InFlight > 0 || _camera.IsMoving || IsWheelGliding || _highlights.IsFetching || _scrollToCurrent
        || SelectionBusy;

    /// <summary>The panel on the left: the bookmarks, or whatever the app puts in <see cref="LeftPanelContent"/>.</summary>
    public SceneObject LeftPanel => _side.Root;

    public RectTransform LeftPanelContent => _side.Content;

    /// <summary>The panel on the right that the app fills with its search list.</summary>
    public SceneObject SearchPanel => _search.Root;

    /// <summary>Whether to show the outline; it is shown only for a document that has one.</summary>
    public bool ShowBookmarks
    {
        get => _showBookmarks;
        set
        {
            _showBookmarks = value;
            _side.SetShowBookmarks(value, _document, _goTo);
        }
    }

    /// <summary>
    /// Builds the outline of a document from its text, for a document without bookmarks (and, with
    /// <see cref="ShowBuiltOutline"/>, in place of its bookmarks). Called on the frame loop when the
    /// outline is first wanted; it must return at once and do its work elsewhere. The token is
    /// cancelled when the document goes.
    /// </summary>
    public Func<PdfDocument, CancellationToken, Task<IReadOnlyList<PdfOutlineEntry>>>? OutlineBuilder
    {
        get => _outlineBuilder;
        set
        {
            _outlineBuilder = value;
            if (_side is not null) _side.Builder = value;
        }
    }

    /// <summary>The bookmarks pane of a document with bookmarks shows the outline built from its text instead.</summary>
    public bool ShowBuiltOutline
    {
        // The pane's own switch changes it too.
        get => _side is null ? _showBuiltOutline : _side.ShowBuilt;
        set
        {
            _showBuiltOutline = value;
            _side?.SetShowBuilt(value, _goTo);
        }
    }

    /// <summary>The bookmarks pane shows an outline built from the text, under the note saying so.</summary>
    public bool ShowsBuiltOutline => _side is not null && _side.ShowsBuiltOutline;

    /// <summary>Whether the left panel is on screen.</summary>
    public bool IsSidePanelShown => _side.IsShown;

    public bool IsSearchPanelOpen => _search.IsOpen;

    public void OpenSearchPanel() => _search.Open();

    public void CloseSearchPanel() => _search.Close();

    public void ToggleSearchPanel() => _search.Toggle();

    // ---- the parts, for the page surface and tests -------------------------------------------

    internal PageCamera Camera => _camera;
    internal RenderScheduler Renders => _renders;
    internal PageHighlights Highlights => _highlights;
    internal PageTextures Textures => _renders.Textures;
    internal (int First, int Last) VisibleRange => _renders.VisibleRange;
    internal int RendersInFlight => _renders.InFlight;
    internal int RenderedPages => _renders.RenderedPages;

    /// <summary>The shown document's outline has been read (it may be empty).</summary>
    internal bool OutlineKnown => _side.OutlineKnown;

    // ---- building -------------------------------------------------------------------------

    protected override void OnCreated()
    {
        // The parts start from what the scene set.
        (_camera.MinZoom, _camera.MaxZoom) = (_minZoom, _maxZoom);
        _renders.BudgetBytes = _textureBudgetBytes;
        _goTo = GoToPagePoint;
        _pageArea = ViewerObjects.Stretched(SceneObject, "PageArea");
        _pageArea.AddComponent<PageSurface>().Viewer = this;
        _pageArea.AddComponent<PageAreaInput>().Viewer = this;
        _badge = new PageBadge(_pageArea, _goTo);
        _message = new ViewerMessage(_pageArea);
        _side = new SidePanel(SceneObject, _leftPanelWidth, _showBookmarks, dx => LeftPanelPreferredWidth = Math.Min(LeftPanelWidth + dx, MaxPanelWidth));
        _side.Builder = _outlineBuilder;
        _side.SetShowBuilt(_showBuiltOutline, _goTo);
        _search = new SearchPanel(SceneObject, _searchPanelWidth, dx => SearchPanelPreferredWidth = Math.Min(SearchPanelWidth - dx, MaxPanelWidth));
        BuildSelection();
        Style();

        if (_deferredLoad is { } load)
        {
            _deferredLoad = null;
            LoadDocument(load.Read, load.Page);
        }
    }

    private void Style()
    {
        if (_pageArea is null) return;
        _badge.Style(_look);
        _side.Style(_look, _texts);
        _search.Style(_look);
        StyleSelection();
    }

    protected override void OnFrame()
    {
        PollOpening();
        _side.Poll(_goTo);
        // The built outline waits for the whole text: looked for a few times a second, not every frame.
        if (_side.IsBuildingOutline) Scene.WakeAt(Time.NowPrecise + OutlinePollSeconds);
        PlacePanels();
        if (_document is { } document)
        {
            TakePageSizes(document);
            _camera.Resize(ViewSize);
            HandleKeys();
            StepWheelGlide(Time.FrameDuration);
            _camera.Step(Time.FrameDuration, Time.FrameCount);
            _renders.Pump(document, PixelsPerUnit);
            var (first, last) = _renders.VisibleRange;
            _highlights.Pump(document, first, last);
            ScrollToCurrentHit();
            StepSelection(document);
            StepLinks(document);
            // The badge holds while the view is still, then fades: a frame when the fade begins, and each frame of it.
            if (_badge.Show(CurrentPage, PageCount, _camera.ScrollX, _camera.ScrollY, _camera.Zoom, Time.NowPrecise) is { } next)
            {
                if (next <= Time.NowPrecise) Scene.KeepAwake();
                else Scene.WakeAt(next);
            }
        }
        // Work of another thread lands in a later frame, and a glide or zoom moves on in it.
        if (KeepsFramesAwake || (_document is not null && !_sizesFinal)) Scene.KeepAwake();
    }

    protected override void OnDestroyed() => Unload();

    // ---- loading --------------------------------------------------------------------------

    /// <summary>What the open off the frame produced: the document, and the first page's render
    /// already queued at the zoom the load will fit, so it starts without waiting for a frame.</summary>
    private sealed record Opening(PdfOpenResult Result, AssetProblem Problem, int Page, float Zoom, float Scale, Vector2 ViewSize,
        Task<PdfBitmap>? First, Exception? ReadFailure = null)
    {
        public static Opening Failed(PdfOpenError error, Vector2 view) => new(PdfOpenResult.Failed(error), AssetProblem.None, 0, 0, 0, view, null);

        /// <summary>The file could not be had; PDFium was never asked.</summary>
        public static Opening NotRead(AssetProblem problem, Vector2 view, Exception? failure = null) =>
            new(PdfOpenResult.Failed(PdfOpenError.Unknown), problem, 0, 0, 0, view, null, failure);
    }

    /// <summary>Opens a document in place of the one shown, fitted by <see cref="PageFitting"/>, at
    /// <paramref name="pageIndex"/>. A file that cannot be opened shows why instead; nothing is thrown.</summary>
    public void LoadDocument(byte[]? asset, int pageIndex = 0) => LoadDocument(_ => new AssetBytes(asset, AssetProblem.None), pageIndex);

    /// <summary>
    /// Like <see cref="LoadDocument(byte[], int)"/>, with the bytes from <paramref name="read"/>, which
    /// runs on a worker thread so a large or slow file never holds up a frame. It is cancelled when
    /// the load is replaced or unloaded; a problem it reports is shown as the reason.
    /// </summary>
    public void LoadDocument(Func<CancellationToken, AssetBytes> read, int pageIndex = 0)
    {
        if (_pageArea is null)
        {
            // Asked for while the scene that holds the viewer is still being built.
            _deferredLoad = (read, pageIndex);
            return;
        }
        Unload();
        IsLoading = true;
        _pendingPage = -1;
        _message.Show(_texts.Loading, _look.MutedText);

        var view = ViewSize;
        float free = TargetZoom, min = MinZoom, max = MaxZoom, pixels = PixelsPerUnit;
        _openingCancel = new CancellationTokenSource();
        _opening = Open(read, _openingCancel.Token, pageIndex, _pageFitting, view, free, min, max, pixels, _pageColours);
    }

    /// <summary>
    /// Lets go of the document: a load under way is abandoned, renders are dropped and every page
    /// texture freed, the outline and hits forgotten, <see cref="DocumentUnloaded"/> raised and the
    /// document disposed, which stops its text extraction. The viewer then shows no document.
    /// </summary>
    public void Unload()
    {
        if (_opening is { } pending)
        {
            // A load replaced before it finished leaves nobody else to close its document.
            _opening = null;
            _openingCancel?.Cancel();
            _openingCancel = null;
            _ = pending.ContinueWith(t => { if (t.IsCompletedSuccessfully) Abandon(t.Result); }, System.Threading.Tasks.TaskScheduler.Default);
        }
        IsLoading = false;
        ErrorMessage = null;
        _zoomTween?.Kill();
        _zoomTween = null;
        _wheelGlide = Vector2.Zero;
        _renders.Clear();
        _highlights.Clear();
        ResetSelection();
        ResetLinks();
        _scrollToCurrent = false;
        _camera.Clear();
        if (_pageArea is null) return;
        _side.Clear(_goTo);
        _badge.Hide();
        _message.Hide();
        if (_document is not { } old) return;
        _document = null;
        DocumentUnloaded.Invoke(this, old, Scene);
        _ = old.DisposeAsync();
    }

    private static async Task<Opening> Open(Func<CancellationToken, AssetBytes> read, CancellationToken token, int pageIndex,
        PageFitting fitting, Vector2 view, float freeZoom, float minZoom, float maxZoom, float pixelsPerUnit, PageColours? colours)
    {
        AssetBytes asset;
        try { asset = await Task.Run(() => read(token), token).ConfigureAwait(false); }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { throw; }
        catch (Exception e) { return Opening.NotRead(AssetProblem.Unreadable, view, e); }
        if (asset.Problem != AssetProblem.None) return Opening.NotRead(asset.Problem, view);
        token.ThrowIfCancellationRequested();

        int page = 0;
        float zoom = 0, scale = 0;
        Task<PdfBitmap>? first = null;
        PdfOpenResult result;
        try
        {
            result = await PdfDocument.OpenAsync(asset.Bytes, document =>
            {
                // On the owner thread, before it takes its next item: the first render goes next.
                document.PageColours = colours;
                page = Math.Clamp(pageIndex, 0, document.PageCount - 1);
                document.ReadSizesNow(page - 1, OpeningPages);
                zoom = PageLayout.FitZoom(fitting, document.PageSizes, view.X, view.Y, freeZoom, minZoom, maxZoom);
                scale = zoom * pixelsPerUnit;
                var (w, h) = document.GetPagePixelSize(page, scale);
                if (w > MaxTextureSide || h > MaxTextureSide) return;
                try { first = document.RenderAsync(page, scale, null, PdfPriority.Visible); }
                catch (ArgumentException) { }   // the per-frame step renders it, or finds out why not
            }).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A missing or broken PDFium: say so like any other failure to open.
            return Opening.Failed(PdfOpenError.Unknown, view);
        }
        return new Opening(result, AssetProblem.None, page, zoom, scale, view, first);
    }

    private static void Abandon(Opening opening)
    {
        if (opening.Result.Document is not { } document) return;
        opening.First?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Release(); }, System.Threading.Tasks.TaskScheduler.Default);
        _ = document.DisposeAsync();
    }

    private void PollOpening()
    {
        if (_opening is not { IsCompleted: true } task) return;
        _opening = null;
        _openingCancel = null;
        var opening = task.IsCompletedSuccessfully ? task.Result : Opening.Failed(PdfOpenError.Unknown, ViewSize);
        IsLoading = false;
        if (opening.ReadFailure is { } failure) Scene.Log.Write($"The document could not be read: {failure.GetType().Name}: {failure.Message}");
        if (opening.Result.Document is not { } document)
        {
            ShowError(opening.Problem != AssetProblem.None ? _texts.Reason(opening.Problem) : _texts.Reason(opening.Result.Error));
            return;
        }
        Show(document, opening);
    }

    private void Show(PdfDocument document, Opening opening)
    {
        _document = document;
        _sizesFinal = document.PageSizesRead.IsCompleted;
        var layout = new PageLayout(document.PageSizes);
        var view = ViewSize;
        // The zoom worked out at open time knew only the pages around the opening one; once every
        // size has been read (they may have arrived meanwhile) the fit is worked out again from all.
        float? zoom = !_sizesFinal && Vector2.Distance(view, opening.ViewSize) < 0.5f && opening.Zoom > 0 ? opening.Zoom : null;
        _camera.Show(layout, view, _pageFitting, zoom, _pendingPage >= 0 ? _pendingPage : opening.Page);
        _pendingPage = -1;
        if (!Equals(document.PageColours, _pageColours))
        {
            // The colours changed while the act opened: its first render is in the old ones.
            document.PageColours = _pageColours;
            opening.First?.ContinueWith(t => t.Result.Release(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, System.Threading.Tasks.TaskScheduler.Default);
        }
        else if (opening.First is { } first) _renders.Adopt(document, opening.Page, opening.Scale, first);

        _message.Hide();
        _badge.Show(CurrentPage, PageCount, _camera.ScrollX, _camera.ScrollY, _camera.Zoom, Time.NowPrecise);
        try
        {
            // Extraction yields to every render, and makes the first search warm.
            document.Text.Start(opening.Page);
        }
        catch (ObjectDisposedException) { }
        _side.Opened(document);
        _renders.UpdateVisible();
        DocumentLoaded.Invoke(this, document, Scene);
    }

    /// <summary>The document opens knowing only the first page's size; once all are read the
    /// column is laid out again.</summary>
    private void TakePageSizes(PdfDocument document)
    {
        if (_sizesFinal || !document.PageSizesRead.IsCompleted) return;
        _sizesFinal = true;
        if (document.PageSizesRead.IsCompletedSuccessfully) _camera.Relayout(new PageLayout(document.PageSizes));
    }

    private void ShowError(string reason)
    {
        ErrorMessage = _texts.CannotOpen + "\n" + reason;
        _message.Show("<b>" + _texts.CannotOpen + "</b>\n" + reason, _look.Text);
    }

    // ---- panels ---------------------------------------------------------------------------

    /// <summary>Narrower than this, pages are hard to read: a left panel that would leave less
    /// lies over the pages instead of pushing them aside.</summary>
    public const float MinReadableWidth = 760;

    /// <summary>Whether the left panel lies over the pages (in a narrow viewer) rather than beside them.</summary>
    public bool LeftPanelOverlays => Transform.Width - LeftPanelWidth < MinReadableWidth;

    /// <summary>The most of the viewer's width each side panel takes, however wide it is asked to be.</summary>
    public float PanelMaxShare
    {
        get => _panelMaxShare;
        set => _panelMaxShare = Math.Clamp(value, 0.1f, 0.9f);
    }

    /// <summary>The width, canvas units, the left panel asks for; the share cap still applies.</summary>
    public float LeftPanelPreferredWidth
    {
        get => _leftPanelWidth;
        set => _leftPanelWidth = Math.Max(MinPanelWidth, value);
    }

    /// <summary>The width, canvas units, the search panel asks for; the share cap still applies.</summary>
    public float SearchPanelPreferredWidth
    {
        get => _searchPanelWidth;
        set => _searchPanelWidth = Math.Max(MinPanelWidth, value);
    }

    /// <summary>Both panels' width, canvas units, as an arrangement sets it.</summary>
    public float DefaultPanelWidth
    {
        set => LeftPanelPreferredWidth = SearchPanelPreferredWidth = value;
    }

    /// <summary>The narrowest a panel is dragged to, canvas units.</summary>
    public const float MinPanelWidth = 200;

    /// <summary>The widest a panel may be in this viewer now, canvas units.</summary>
    private float MaxPanelWidth => Math.Max(MinPanelWidth, Transform.Width * _panelMaxShare);

    /// <summary>The left panel's width on screen now, canvas units.</summary>
    public float LeftPanelWidth => Math.Min(_leftPanelWidth, MaxPanelWidth);

    /// <summary>The search panel's width on screen now, canvas units.</summary>
    public float SearchPanelWidth => Math.Min(_searchPanelWidth, MaxPanelWidth);

    /// <summary>The page area takes what the panels leave, and the panels at most
    /// <see cref="PanelMaxShare"/> of the viewer each; a left panel in a narrow viewer overlays the
    /// pages, which keep their width and zoom.</summary>
    private void PlacePanels()
    {
        float left = LeftPanelWidth, right = SearchPanelWidth;
        if (LeftPanel.Transform.SizeDelta.X != left) LeftPanel.Transform.SizeDelta = new Vector2(left, 0);
        if (SearchPanel.Transform.SizeDelta.X != right) SearchPanel.Transform.SizeDelta = new Vector2(right, 0);
        var min = new Vector2(IsSidePanelShown && !LeftPanelOverlays ? left : 0, 0);
        var max = new Vector2(IsSearchPanelOpen ? -right : 0, 0);
        var t = _pageArea.Transform;
        if (t.OffsetMin != min) t.OffsetMin = min;
        if (t.OffsetMax != max) t.OffsetMax = max;
    }
}
