using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// Shows a PDF as one continuous column of pages: drag (with inertia), wheel, Page Up/Down,
/// Home/End to move, Ctrl+wheel to zoom around the pointer, a bookmarks pane on the left, a host
/// panel for search results on the right and hits painted on the pages.
/// </summary>
/// <remarks>
/// Zoom is canvas units per page point: at zoom 1 a page point takes one canvas unit, and pages
/// are rendered at zoom × the canvas scale pixels per point, so they are sharp on screen. Fit width
/// is (page area width − 2·<see cref="PageMargin"/>) / widest page width. Opening, rendering and
/// outline reading run on the PDFium owner thread; their results are taken in the per-frame step,
/// so the frame never waits on PDFium.
/// </remarks>
public sealed partial class PdfViewer : Component
{
    /// <summary>Space around the column of pages, canvas units, at any zoom.</summary>
    public const float PageMargin = PageLayout.Margin;

    public const string CannotOpen = "Nie można otworzyć dokumentu.";

    [SceneField] private Color _backgroundColor = Color.FromHex(0xE6E9EE);
    [SceneField] private Color _pageColor = Color.White;
    [SceneField] private Color _shadowColor = new(0.05f, 0.09f, 0.15f, 0.16f);
    [SceneField] private Color _accentColor = Color.FromHex(0x1F3A5F);
    [SceneField] private Color _highlightColor = Color.FromHex(0x1F3A5F, 0.3f);
    [SceneField] private Color _panelColor = Color.FromHex(0xF7F8FA);
    [SceneField] private Color _dividerColor = Color.FromHex(0xDCE1E8);
    [SceneField] private Color _textColor = Color.FromHex(0x1C2430);
    [SceneField] private Color _mutedTextColor = Color.FromHex(0x5E6B7A);
    [SceneField] private float _leftPanelWidth = 520;
    [SceneField] private float _searchPanelWidth = 520;
    [SceneField] private PageFitting _pageFitting = PageFitting.FitWidth;
    [SceneField] private float _minZoom = 0.25f;
    [SceneField] private float _maxZoom = 8;
    [SceneField] private float _searchTimeBudgetMs = 4;
    [SceneField] private long _textureBudgetBytes = 256L << 20;
    [SceneField] private bool _showBookmarks;

    private SceneObject _pageArea = null!;
    private SceneObject _badge = null!;
    private TextLabel _badgeLabel = null!;
    private SceneObject _message = null!;
    private TextLabel _messageLabel = null!;
    private BookmarkTree _bookmarks = null!;

    private Task<Opening>? _opening;
    private PdfDocument? _document;
    private PageLayout? _layout;
    private bool _sizesFinal;
    private PageFitting _appliedFitting;
    private Task<IReadOnlyList<PdfOutlineEntry>>? _outlineTask;
    private IReadOnlyList<PdfOutlineEntry>? _outline;
    private bool _bookmarksBuilt;
    private int _pendingPage = -1;
    private (byte[]? Asset, int Page)? _deferredLoad;
    private int _shownPage = -1, _shownCount = -1;

    /// <summary>Raised on the main thread when a document has opened and is shown.</summary>
    public UiEvent<PdfViewer, PdfDocument> DocumentLoaded { get; } = new();

    /// <summary>Raised on the main thread when a shown document is replaced or the viewer goes;
    /// the document is disposed right after.</summary>
    public UiEvent<PdfViewer, PdfDocument> DocumentUnloaded { get; } = new();

    /// <summary>The fitting the next load applies. Writing it leaves the current document as it is.</summary>
    public PageFitting PageFitting { get => _pageFitting; set => _pageFitting = value; }

    public PdfDocument? Document => _document;

    public int PageCount => _document?.PageCount ?? 0;

    /// <summary>A document is being opened.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>What the viewer shows instead of a document that could not be opened: the first
    /// line says so, the second why. Null while a document is shown or loading.</summary>
    public string? ErrorMessage { get; private set; }

    public float MinZoom
    {
        get => _minZoom;
        set { _minZoom = Math.Max(0.01f, value); if (_maxZoom < _minZoom) _maxZoom = _minZoom; }
    }

    public float MaxZoom
    {
        get => _maxZoom;
        set { _maxZoom = Math.Max(_minZoom, value); }
    }

    /// <summary>Milliseconds a frame may spend matching, for searches the app creates.</summary>
    public float SearchTimeBudgetMs { get => _searchTimeBudgetMs; set => _searchTimeBudgetMs = Math.Max(0.1f, value); }

    /// <summary>Bytes of page pixels (RGBA) kept for pages out of view; pages in view are always kept.</summary>
    public long TextureBudgetBytes { get => _textureBudgetBytes; set => _textureBudgetBytes = Math.Max(0, value); }

    /// <summary>The panel on the left: the bookmarks, or whatever the app puts in <see cref="LeftPanelContent"/>.</summary>
    public SceneObject LeftPanel { get; private set; } = null!;

    public RectTransform LeftPanelContent { get; private set; } = null!;

    /// <summary>The panel on the right that the app fills with its search list.</summary>
    public SceneObject SearchPanel { get; private set; } = null!;

    /// <summary>Whether to show the outline; it is shown only for a document that has one.</summary>
    public bool ShowBookmarks
    {
        get => _showBookmarks;
        set
        {
            _showBookmarks = value;
            if (value) RequestOutline();
            UpdateSidePanel(switched: true);
        }
    }

    /// <summary>Whether the left panel is on screen.</summary>
    public bool IsSidePanelShown => LeftPanel.ActiveSelf;

    public bool IsSearchPanelOpen => SearchPanel.ActiveSelf;

    public void OpenSearchPanel() => SearchPanel.SetActive(true);

    public void CloseSearchPanel()
    {
        if (IsSearchPanelOpen) SearchPanel.SetActive(false);
    }

    public void ToggleSearchPanel() => SearchPanel.SetActive(!IsSearchPanelOpen);

    // ---- building -------------------------------------------------------------------------

    protected override void OnCreated()
    {
        _appliedFitting = _pageFitting;
        _unfinished = Unfinished;

        _pageArea = ViewerObjects.Stretched(SceneObject, "PageArea");
        _pageArea.AddComponent<PageSurface>().Viewer = this;
        _pageArea.AddComponent<PageAreaInput>().Viewer = this;

        _badge = ViewerObjects.Pinned(_pageArea, "PageBadge", new Vector2(0.5f, 0), new Vector2(200, 64), new Vector2(0, 28));
        var badgeFace = ViewerObjects.Paint(_badge, _accentColor with { A = 0.88f }, 32);
        badgeFace.ReceivesHits = false;
        var badgeText = ViewerObjects.Stretched(_badge, "Text");
        _badgeLabel = ViewerObjects.Label(badgeText, "", 30, Color.White, TextAnchor.MiddleCenter);
        _badgeLabel.Wrap = false;
        _badge.SetActive(false);

        _message = ViewerObjects.Child(_pageArea, "Message");
        var mt = _message.Transform;
        mt.SetAnchors(new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.5f));
        mt.SizeDelta = new Vector2(0, 240);
        _messageLabel = ViewerObjects.Label(_message, "", 38, _textColor, TextAnchor.MiddleCenter);
        _messageLabel.LineSpacing = 1.3f;
        _message.SetActive(false);

        LeftPanel = ViewerObjects.Child(SceneObject, "LeftPanel");
        var lt = LeftPanel.Transform;
        lt.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        lt.Pivot = new Vector2(0, 0.5f);
        lt.SizeDelta = new Vector2(_leftPanelWidth, 0);
        ViewerObjects.Paint(LeftPanel, _panelColor);
        LeftPanel.AddComponent<ClipRect>();
        var leftContent = ViewerObjects.Stretched(LeftPanel, "Content", 0, 0, 2, 0);
        LeftPanelContent = leftContent.Transform;
        var leftEdge = ViewerObjects.Pinned(LeftPanel, "Edge", new Vector2(1, 0.5f), new Vector2(2, 0), Vector2.Zero);
        leftEdge.Transform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        ViewerObjects.Paint(leftEdge, _dividerColor).ReceivesHits = false;
        var bookmarks = ViewerObjects.Stretched(leftContent, "Bookmarks");
        _bookmarks = bookmarks.AddComponent<BookmarkTree>();
        _bookmarks.PanelColor = _panelColor;
        _bookmarks.TextColor = _textColor;
        _bookmarks.AccentColor = _accentColor;
        _bookmarks.DividerColor = _dividerColor;
        bookmarks.SetActive(_showBookmarks);
        LeftPanel.SetActive(false);

        SearchPanel = ViewerObjects.Child(SceneObject, "SearchPanel");
        var st = SearchPanel.Transform;
        st.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        st.Pivot = new Vector2(1, 0.5f);
        st.SizeDelta = new Vector2(_searchPanelWidth, 0);
        ViewerObjects.Paint(SearchPanel, _panelColor);
        SearchPanel.AddComponent<ClipRect>();
        var rightEdge = ViewerObjects.Child(SearchPanel, "Edge");
        rightEdge.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        rightEdge.Transform.Pivot = new Vector2(0, 0.5f);
        rightEdge.Transform.SizeDelta = new Vector2(2, 0);
        ViewerObjects.Paint(rightEdge, _dividerColor).ReceivesHits = false;
        SearchPanel.SetActive(false);

        if (_deferredLoad is { } load)
        {
            _deferredLoad = null;
            LoadDocument(load.Asset, load.Page);
        }
    }

    protected override void OnFrame()
    {
        PollOpening();
        PollOutline();
        PlacePanels();
        if (_document is not null && _layout is not null)
        {
            TakePageSizes();
            FollowViewSize();
            HandleKeys();
            StepMotion();
            UpdateVisible();
            PumpRenders();
            PumpHighlights();
            UpdateBadge();
        }
        // Work of another thread lands in a later frame, and a glide or zoom moves on in it.
        if (IsLoading || _outlineTask is not null || _jobs.Count > 0 || _boxRequests.Count > 0
            || (_document is not null && !_sizesFinal) || _velocity != Vector2.Zero || _zoomAnimating || _dragging)
            Scene.KeepAwake();
    }

    protected override void OnDestroyed() => Unload();

    // ---- loading --------------------------------------------------------------------------

    /// <summary>What the open off the frame produced: the document, and the first page's render
    /// already queued at the zoom the load will fit, so it starts without waiting for a frame.</summary>
    private sealed record Opening(PdfOpenResult Result, int Page, float Zoom, float Scale, Vector2 ViewSize, Task<PdfBitmap>? First);

    /// <summary>Opens a document in place of the one shown, fitted by <see cref="PageFitting"/>, at
    /// <paramref name="pageIndex"/>. A file that cannot be opened shows why instead; nothing is thrown.</summary>
    public void LoadDocument(byte[]? asset, int pageIndex = 0)
    {
        if (_pageArea is null)
        {
            // Asked for while the scene that holds the viewer is still being built.
            _deferredLoad = (asset, pageIndex);
            return;
        }
        Unload();
        ErrorMessage = null;
        IsLoading = true;
        _pendingPage = -1;
        ShowMessage("Wczytywanie dokumentu…", _mutedTextColor);

        var view = ViewSize;
        float free = TargetZoom, min = _minZoom, max = _maxZoom, pixels = PixelsPerUnit;
        var fitting = _pageFitting;
        _opening = Open(asset, pageIndex, fitting, view, free, min, max, pixels);
    }

    private static async Task<Opening> Open(byte[]? asset, int pageIndex, PageFitting fitting, Vector2 view,
        float freeZoom, float minZoom, float maxZoom, float pixelsPerUnit)
    {
        int page = 0;
        float zoom = 0, scale = 0;
        Task<PdfBitmap>? first = null;
        PdfOpenResult result;
        try
        {
            result = await PdfDocument.OpenAsync(asset, document =>
            {
                // On the owner thread, before it takes its next item: the first render goes next.
                page = Math.Clamp(pageIndex, 0, document.PageCount - 1);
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
            return new Opening(PdfOpenResult.Failed(PdfOpenError.Unknown), 0, 0, 0, view, null);
        }
        return new Opening(result, page, zoom, scale, view, first);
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
        var opening = task.IsCompletedSuccessfully ? task.Result : new Opening(PdfOpenResult.Failed(PdfOpenError.Unknown), 0, 0, 0, ViewSize, null);
        IsLoading = false;
        if (opening.Result.Document is not { } document)
        {
            ShowError(opening.Result.Error);
            return;
        }
        Show(document, opening);
    }

    private void Show(PdfDocument document, Opening opening)
    {
        _document = document;
        _sizesFinal = document.PageSizesRead.IsCompleted;
        _layout = new PageLayout(document.PageSizes);
        _appliedFitting = _pageFitting;
        var view = ViewSize;
        // The zoom worked out at open time knew only the first page; once every size has been
        // read (they may have arrived meanwhile) the fit is worked out again from all of them.
        float zoom = !_sizesFinal && Vector2.Distance(view, opening.ViewSize) < 0.5f && opening.Zoom > 0
            ? opening.Zoom
            : PageLayout.FitZoom(_appliedFitting, document.PageSizes, view.X, view.Y, TargetZoom, _minZoom, _maxZoom);
        _zoomAnimating = false;
        Zoom = TargetZoom = zoom;
        _lastViewSize = view;
        _scrollX = 0;
        _velocity = Vector2.Zero;
        ScrollToPage(_pendingPage >= 0 ? _pendingPage : opening.Page);
        _pendingPage = -1;
        _lastScrollY = _scrollY;
        _direction = 0;
        _speed = 0;
        if (opening.First is { } first)
            _jobs.Add(new RenderJob(document, opening.Page, opening.Scale, null, first, null, System.Diagnostics.Stopwatch.GetTimestamp()));

        _message.SetActive(false);
        _badge.SetActive(true);
        try
        {
            // Extraction yields to every render, and makes the first search warm.
            document.Text.Start(opening.Page);
        }
        catch (ObjectDisposedException) { }
        if (_showBookmarks) RequestOutline();
        UpdateVisible();
        DocumentLoaded.Invoke(this, document, Scene);
    }

    private void Unload()
    {
        if (_opening is { } pending)
        {
            // A load replaced before it finished leaves nobody else to close its document.
            _opening = null;
            _ = pending.ContinueWith(t => { if (t.IsCompletedSuccessfully) Abandon(t.Result); }, System.Threading.Tasks.TaskScheduler.Default);
        }
        IsLoading = false;
        ClearRenders();
        ClearSearchState();
        _layout = null;
        _outlineTask = null;
        _outline = null;
        _bookmarksBuilt = false;
        _bookmarks.Clear();
        _shownPage = _shownCount = -1;
        _badge.SetActive(false);
        UpdateSidePanel();
        if (_document is not { } old) return;
        _document = null;
        DocumentUnloaded.Invoke(this, old, Scene);
        _ = old.DisposeAsync();
    }

    private void ShowError(PdfOpenError error)
    {
        string reason = error switch
        {
            PdfOpenError.NotPdf => "Plik nie jest dokumentem PDF.",
            PdfOpenError.Damaged => "Plik jest uszkodzony.",
            PdfOpenError.PasswordProtected => "Dokument jest chroniony hasłem.",
            _ => "Wystąpił nieoczekiwany błąd.",
        };
        ErrorMessage = CannotOpen + "\n" + reason;
        ShowMessage("<b>" + CannotOpen + "</b>\n" + reason, _textColor);
    }

    private void ShowMessage(string text, Color color)
    {
        _messageLabel.Text = text;
        _messageLabel.Color = color;
        _message.SetActive(true);
    }

    // ---- panels ---------------------------------------------------------------------------

    /// <summary>The shown document's outline has been read (it may be empty).</summary>
    internal bool OutlineKnown => _outline is not null;

    /// <summary>The outline is read when first shown: on a long act it takes the owner thread
    /// hundreds of milliseconds, which a search started at once would otherwise wait for.</summary>
    private void RequestOutline()
    {
        if (_document is not { } document || _outline is not null || _outlineTask is not null) return;
        try { _outlineTask = document.GetOutlineAsync(); }
        catch (ObjectDisposedException) { }
    }

    private void PollOutline()
    {
        if (_outlineTask is not { IsCompleted: true } task) return;
        _outlineTask = null;
        _outline = task.IsCompletedSuccessfully ? task.Result : [];
        UpdateSidePanel();
    }

    /// <summary>With bookmarks on, the panel shows exactly when there is an outline. With them off
    /// it is closed when they are switched off, and otherwise left to the app, which may host its
    /// own panel there.</summary>
    private void UpdateSidePanel(bool switched = false)
    {
        if (LeftPanel is null) return;
        _bookmarks.SceneObject.SetActive(_showBookmarks);
        bool show = _showBookmarks && _outline is { Count: > 0 };
        if (show && !_bookmarksBuilt)
        {
            _bookmarks.Show(_outline!, GoToPage);
            _bookmarksBuilt = true;
        }
        if (_showBookmarks || switched) LeftPanel.SetActive(show);
    }

    /// <summary>The page area takes what the panels leave, and the panels at most 45% of the viewer each.</summary>
    private void PlacePanels()
    {
        float width = Transform.Width;
        float left = Math.Min(_leftPanelWidth, width * 0.45f), right = Math.Min(_searchPanelWidth, width * 0.45f);
        if (LeftPanel.Transform.SizeDelta.X != left) LeftPanel.Transform.SizeDelta = new Vector2(left, 0);
        if (SearchPanel.Transform.SizeDelta.X != right) SearchPanel.Transform.SizeDelta = new Vector2(right, 0);
        var min = new Vector2(IsSidePanelShown ? left : 0, 0);
        var max = new Vector2(IsSearchPanelOpen ? -right : 0, 0);
        var t = _pageArea.Transform;
        if (t.OffsetMin != min) t.OffsetMin = min;
        if (t.OffsetMax != max) t.OffsetMax = max;
    }

    private void UpdateBadge()
    {
        int page = CurrentPage, count = PageCount;
        if (page == _shownPage && count == _shownCount) return;
        (_shownPage, _shownCount) = (page, count);
        _badgeLabel.Text = $"{page + 1} / {count}";
        float width = _badgeLabel.EffectiveFont is null ? 200 : _badgeLabel.PreferredWidth + 56;
        _badge.Transform.SizeDelta = new Vector2(Math.Max(120, width), 64);
    }
}
