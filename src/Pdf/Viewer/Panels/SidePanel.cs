using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The panel on the viewer's left: the shown document's outline as a bookmarks pane, or whatever
/// the app hosts in <see cref="Content"/> (the acts tree). The outline is read when first asked
/// for: on a long act it takes the owner thread hundreds of milliseconds, which a search started
/// at once would otherwise wait for.
/// </summary>
internal sealed class SidePanel
{
    private readonly Image _paint;
    private readonly Image _edge;
    private readonly BookmarkTree _bookmarks;
    private Task<IReadOnlyList<PdfOutlineEntry>>? _outlineTask;
    private IReadOnlyList<PdfOutlineEntry>? _outline;
    private bool _bookmarksBuilt;
    private bool _showBookmarks;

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

    /// <summary>Rows in the bookmarks pane made so far.</summary>
    public int BookmarkRows => _bookmarks.RowCount;

    public void Style(PdfViewerLook look, PdfViewerTexts texts)
    {
        _paint.Color = look.Panel;
        _edge.Color = look.Divider;
        _bookmarks.Style(look, texts.Contents);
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
        if (_showBookmarks) RequestOutline(document);
    }

    /// <summary>One frame: takes the outline once it is read.</summary>
    public void Poll(Action<int, double> goTo)
    {
        if (_outlineTask is not { IsCompleted: true } task) return;
        _outlineTask = null;
        _outline = task.IsCompletedSuccessfully ? task.Result : [];
        Update(goTo);
    }

    /// <summary>Forgets the outline: the document is going.</summary>
    public void Clear(Action<int, double> goTo)
    {
        _outlineTask = null;
        _outline = null;
        _bookmarksBuilt = false;
        _bookmarks.Clear();
        Update(goTo);
    }

    private void RequestOutline(PdfDocument? document)
    {
        if (document is null || _outline is not null || _outlineTask is not null) return;
        try { _outlineTask = document.GetOutlineAsync(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>With bookmarks on, the panel shows exactly when there is an outline. With them off
    /// it is closed when they are switched off, and otherwise left to the app, which may host its
    /// own panel there.</summary>
    private void Update(Action<int, double> goTo, bool switched = false)
    {
        _bookmarks.SceneObject.SetActive(_showBookmarks);
        bool show = _showBookmarks && _outline is { Count: > 0 };
        if (show && !_bookmarksBuilt)
        {
            _bookmarks.Show(_outline!, goTo);
            _bookmarksBuilt = true;
        }
        if (_showBookmarks || switched) Root.SetActive(show);
    }
}
