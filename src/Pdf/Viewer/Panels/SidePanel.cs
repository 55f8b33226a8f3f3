using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The panel on the viewer's left: the shown document's outline as a bookmarks pane, or whatever
/// the app hosts in <see cref="Content"/> (the acts tree). The outline is read when first asked
/// for: on a long act it takes the owner thread hundreds of milliseconds, which a search started
/// at once would otherwise wait for. A document without bookmarks shows the outline the app builds
/// from its text (<see cref="Builder"/>), under a note saying so; one with bookmarks offers a switch to it.
/// </summary>
internal sealed class SidePanel
{
    private readonly Image _paint;
    private readonly Image _edge;
    private readonly BookmarkTree _bookmarks;
    private Task<IReadOnlyList<PdfOutlineEntry>>? _outlineTask;
    private IReadOnlyList<PdfOutlineEntry>? _outline;
    private Task<IReadOnlyList<PdfOutlineEntry>>? _builtTask;
    private CancellationTokenSource? _builtCancel;
    private IReadOnlyList<PdfOutlineEntry>? _built;
    private PdfDocument? _document;
    private PdfViewerTexts _texts = PdfViewerTexts.None;
    private IReadOnlyList<PdfOutlineEntry>? _shown;   // what the tree holds now
    private bool _showBookmarks;
    private bool _showBuilt;

    public SidePanel(SceneObject viewer, float width, bool showBookmarks, Action<float> resized)
    {
        Root = ViewerObjects.Child(viewer, "LeftPanel");
        var lt = Root.Transform;
        lt.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        lt.Pivot = new Vector2(0, 0.5f);
        lt.SizeDelta = new Vector2(width, 0);
        _paint = ViewerObjects.Paint(Root, PdfViewerLook.Plain.Panel);
        Root.AddComponent<ClipRect>();
        var content = ViewerObjects.Stretched(Root, "Content", 0, 0, 2, 0);
        Content = content.Transform;
        var edge = ViewerObjects.Pinned(Root, "Edge", new Vector2(1, 0.5f), new Vector2(2, 0), Vector2.Zero);
        edge.Transform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        _edge = ViewerObjects.Paint(edge, PdfViewerLook.Plain.Divider);
        _edge.ReceivesHits = false;
        _bookmarks = ViewerObjects.Stretched(content, "Bookmarks").AddComponent<BookmarkTree>();
        _showBookmarks = showBookmarks;
        _bookmarks.SceneObject.SetActive(showBookmarks);
        // Over the content's edge, so a drag there moves the divider rather than the rows.
        PanelDivider.On(Root, 1, resized);
        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    public RectTransform Content { get; }

    public bool IsShown => Root.ActiveSelf;

    /// <summary>The shown document's outline has been read (it may be empty).</summary>
    public bool OutlineKnown => _outline is not null;

    public bool IsReadingOutline => _outlineTask is not null;

    /// <summary>The outline built from the text is on the way: it waits for the whole text, so
    /// the viewer looks for it now and then rather than keeping every frame awake.</summary>
    public bool IsBuildingOutline => _builtTask is not null;

    /// <summary>Builds a document's outline from its text off the frame loop; null builds none.</summary>
    public Func<PdfDocument, CancellationToken, Task<IReadOnlyList<PdfOutlineEntry>>>? Builder { get; set; }

    /// <summary>The pane shows the outline built from the text even where the document has bookmarks.</summary>
    public bool ShowBuilt => _showBuilt;

    /// <summary>The pane shows the built outline (with its note) now.</summary>
    public bool ShowsBuiltOutline => _shown is not null && ReferenceEquals(_shown, _built);

    /// <summary>Rows in the bookmarks pane made so far.</summary>
    public int BookmarkRows => _bookmarks.RowCount;

    public void Style(PdfViewerLook look, PdfViewerTexts texts)
    {
        _paint.Color = look.Panel;
        _edge.Color = look.Divider;
        _texts = texts;
        _bookmarks.Style(look, texts.Contents);
    }

    /// <summary>Switches between the document's bookmarks and the outline built from its text.</summary>
    public void SetShowBuilt(bool show, Action<int, double> goTo)
    {
        if (_showBuilt == show) return;
        _showBuilt = show;
        Update(goTo);
    }

    /// <summary>Switches the bookmarks on or off; on, the outline of <paramref name="document"/> is read if not yet.</summary>
    public void SetShowBookmarks(bool show, PdfDocument? document, Action<int, double> goTo)
    {
        _showBookmarks = show;
        if (show) RequestOutline(document);
        Update(goTo, switched: true);
    }

    /// <summary>A document is shown: its outline is read now if the bookmarks are on.</summary>
    public void Opened(PdfDocument document)
    {
        _document = document;
        if (_showBookmarks) RequestOutline(document);
    }

    /// <summary>One frame: takes the outlines once they are read or built.</summary>
    public void Poll(Action<int, double> goTo)
    {
        bool changed = false;
        if (_outlineTask is { IsCompleted: true } task)
        {
            _outlineTask = null;
            _outline = task.IsCompletedSuccessfully ? task.Result : [];
            changed = true;
        }
        if (_builtTask is { IsCompleted: true } built)
        {
            _builtTask = null;
            _built = built.IsCompletedSuccessfully ? built.Result : [];
            changed = true;
        }
        if (changed) Update(goTo);
    }

    /// <summary>Forgets the outline: the document is going.</summary>
    public void Clear(Action<int, double> goTo)
    {
        _outlineTask = null;
        _outline = null;
        _builtCancel?.Cancel();
        _builtCancel?.Dispose();
        _builtCancel = null;
        _builtTask = null;
        _built = null;
        _document = null;
        _shown = null;
        _bookmarks.Clear();
        Update(goTo);
    }

    private void RequestOutline(PdfDocument? document)
    {
        if (document is null || _outline is not null || _outlineTask is not null) return;
        try { _outlineTask = document.GetOutlineAsync(); }
        catch (ObjectDisposedException) { return; }
        // A long act's outline comes behind a search's pages: it asks for its frame rather than keeping every frame awake.
        var scene = Root.Scene;
        _outlineTask.ContinueWith(_ => scene.RequestFrame(), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>The built outline is asked for once it is wanted: the document's own proved empty,
    /// or the switch asks for it.</summary>
    private void RequestBuilt()
    {
        if (Builder is not { } builder || _document is not { } document || _built is not null || _builtTask is not null) return;
        _builtCancel = new CancellationTokenSource();
        try { _builtTask = builder(document, _builtCancel.Token); }
        catch (ObjectDisposedException) { _built = []; }
    }

    /// <summary>With bookmarks on, the panel shows exactly when there is an outline. With them off
    /// it is closed when they are switched off, and otherwise left to the app, which may host its
    /// own panel there.</summary>
    private void Update(Action<int, double> goTo, bool switched = false)
    {
        _bookmarks.SceneObject.SetActive(_showBookmarks);
        bool hasOwn = _outline is { Count: > 0 };
        if (_showBookmarks && _outline is not null && (!hasOwn || _showBuilt)) RequestBuilt();
        // The bookmarks stay in view until the built outline is there to take their place.
        var shown = hasOwn && !(_showBuilt && _built is { Count: > 0 }) ? _outline : _built is { Count: > 0 } ? _built : null;
        bool show = _showBookmarks && shown is not null;
        if (show && !ReferenceEquals(shown, _shown))
        {
            _shown = shown;
            bool isBuilt = ReferenceEquals(shown, _built);
            string? switchText = hasOwn && Builder is not null ? (isBuilt ? _texts.ShowDocumentOutline : _texts.ShowBuiltOutline) : null;
            _bookmarks.Show(shown!, goTo, isBuilt ? _texts.BuiltOutlineNote : null, switchText, () => SetShowBuilt(!isBuilt, goTo));
        }
        if (_showBookmarks || switched) Root.SetActive(show);
    }
}
