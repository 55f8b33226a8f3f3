using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// A document's outline as a collapsible tree: top-level entries (chapters) first, their children
/// (articles) made when a chapter is first opened, so a long act's thousands of entries cost
/// nothing until asked for. A tap on an entry goes to its page; a tap on the arrow opens or closes it.
/// </summary>
internal sealed class BookmarkTree : Component
{
    private const float HeaderHeight = 96;
    private const float RowHeight = 92;
    private const float Indent = 36;
    private const float ArrowSize = 60;

    private PdfViewerLook _look = PdfViewerLook.Plain;
    private TextLabel _title = null!;
    private Image _divider = null!;
    private Image _listPaint = null!;
    private SceneObject _content = null!;
    private ScrollView _scroll = null!;
    private Action<int, double>? _goTo;

    /// <summary>Number of entry rows made so far (closed chapters' articles are not made).</summary>
    internal int RowCount { get; private set; }

    protected override void OnCreated()
    {
        var header = ViewerObjects.Child(SceneObject, "Header");
        var ht = header.Transform;
        ht.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        ht.Pivot = new Vector2(0.5f, 1);
        ht.SizeDelta = new Vector2(0, HeaderHeight);
        ht.AnchoredPosition = Vector2.Zero;
        var title = ViewerObjects.Stretched(header, "Title", 28, 0, 16, 0);
        _title = ViewerObjects.Label(title, "", 34, _look.Accent, TextAnchor.MiddleLeft);
        _title.Wrap = false;
        var line = ViewerObjects.Child(header, "Divider");
        line.Transform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        line.Transform.Pivot = new Vector2(0.5f, 0);
        line.Transform.SizeDelta = new Vector2(0, 2);
        _divider = ViewerObjects.Paint(line, _look.Divider);
        _divider.ReceivesHits = false;

        var viewport = ViewerObjects.Stretched(SceneObject, "List", 0, 0, 0, HeaderHeight);
        _listPaint = ViewerObjects.Paint(viewport, _look.Panel);
        viewport.AddComponent<ClipRect>();
        _content = ViewerObjects.Child(viewport, "Entries");
        var ct = _content.Transform;
        ct.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        ct.Pivot = new Vector2(0.5f, 1);
        ct.SizeDelta = Vector2.Zero;
        ct.AnchoredPosition = Vector2.Zero;
        var group = _content.AddComponent<VerticalLayoutGroup>();
        group.SetPadding(0, 0, 8, 24);
        _content.AddComponent<SizeFitter>();
        _scroll = viewport.AddComponent<ScrollView>();
        _scroll.Content = ct;
        _scroll.Movement = ScrollMovement.Clamped;
    }

    /// <summary>The colours and the title; rows made from now on take them.</summary>
    public void Style(PdfViewerLook look, string title)
    {
        _look = look;
        _title.Text = title.Length == 0 ? "" : "<b>" + title + "</b>";
        _title.Color = look.Accent;
        _divider.Color = look.Divider;
        _listPaint.Color = look.Panel;
    }

    /// <summary>Shows <paramref name="outline"/>, under a <paramref name="note"/> line when there is
    /// one and a row that switches to the other outline when <paramref name="switchText"/> is given.</summary>
    public void Show(IReadOnlyList<PdfOutlineEntry> outline, Action<int, double> goTo, string? note = null,
        string? switchText = null, Action? switched = null)
    {
        Clear();
        _goTo = goTo;
        if (!string.IsNullOrEmpty(note)) AddNote(note);
        if (!string.IsNullOrEmpty(switchText) && switched is not null) AddSwitch(switchText, switched);
        foreach (var entry in outline) AddNode(_content, entry, 0);
        _scroll.VerticalNormalizedPosition = 1;
    }

    public void Clear()
    {
        for (int i = _content.ChildCount - 1; i >= 0; i--) _content.GetChild(i).Destroy();
        RowCount = 0;
        Note = null;
        SwitchText = null;
    }

    /// <summary>The note shown over the entries, e.g. that they were built from the text.</summary>
    internal string? Note { get; private set; }

    /// <summary>The switch row's words, when it has one.</summary>
    internal string? SwitchText { get; private set; }

    private void AddNote(string note)
    {
        Note = note;
        var row = ViewerObjects.Child(_content, "Note");
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight * 0.7f;
        var text = ViewerObjects.Stretched(row, "Text", 28, 4, 20, 4);
        var label = ViewerObjects.Label(text, note, 26, _look.MutedText, TextAnchor.MiddleLeft);
        label.MaxLines = 2;
        label.Overflow = TextOverflow.Ellipsis;
    }

    private void AddSwitch(string text, Action switched)
    {
        SwitchText = text;
        var row = ViewerObjects.Child(_content, "Switch");
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var background = ViewerObjects.Paint(row, _look.Panel);
        var button = row.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Clicked.AddListener(() => switched());
        var title = ViewerObjects.Stretched(row, "Title", 28, 6, 20, 6);
        var label = ViewerObjects.Label(title, text, 27, _look.Accent, TextAnchor.MiddleLeft);
        label.MaxLines = 1;
        label.Overflow = TextOverflow.Ellipsis;
    }

    private void AddNode(SceneObject parent, PdfOutlineEntry entry, int depth)
    {
        var node = ViewerObjects.Child(parent, "Node");
        var group = node.AddComponent<VerticalLayoutGroup>();
        group.SetChildControl(true, true, true, false);
        node.AddComponent<SizeFitter>();

        var row = ViewerObjects.Child(node, "Row");
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var background = ViewerObjects.Paint(row, _look.Panel);
        var button = row.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Clicked.AddListener(() => { if (entry.PageIndex >= 0) _goTo?.Invoke(entry.PageIndex, entry.Top); });

        float left = 20 + depth * Indent;
        if (entry.Children.Count > 0)
        {
            // The arrow takes the whole height of the row from its left edge to just past the
            // triangle, with the triangle drawn at its centre, so a click where it is drawn (or a
            // little off it) opens the entry instead of going to its page.
            float zone = left + ArrowSize;
            var arrow = ViewerObjects.Pinned(row, "Arrow", new Vector2(0, 0.5f), new Vector2(zone, RowHeight), Vector2.Zero);
            arrow.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
            arrow.Transform.SizeDelta = new Vector2(zone, 0);
            var zonePaint = ViewerObjects.Paint(arrow, Color.Clear);
            var glyph = ViewerObjects.Pinned(arrow, "Glyph", new Vector2(1, 0.5f), new Vector2(ArrowSize, ArrowSize), Vector2.Zero);
            var icon = ViewerObjects.Paint(glyph, _look.Accent);
            icon.Sprite = ViewerIcons.Collapsed;
            icon.ReceivesHits = false;
            var toggle = arrow.AddComponent<Button>();
            toggle.TargetGraphic = zonePaint;
            SceneObject? children = null;
            toggle.Clicked.AddListener(() =>
            {
                if (children is null)
                {
                    children = ViewerObjects.Child(node, "Children");
                    var inner = children.AddComponent<VerticalLayoutGroup>();
                    inner.SetChildControl(true, true, true, false);
                    children.AddComponent<SizeFitter>();
                    foreach (var child in entry.Children) AddNode(children, child, depth + 1);
                }
                else children.SetActive(!children.ActiveSelf);
                icon.Sprite = children.ActiveSelf ? ViewerIcons.Expanded : ViewerIcons.Collapsed;
            });
        }

        var title = ViewerObjects.Stretched(row, "Title", left + ArrowSize + 8, 6, 20, 6);
        string text = depth == 0 ? "<b>" + entry.Title + "</b>" : entry.Title;
        var label = ViewerObjects.Label(title, text, 29, _look.Text, TextAnchor.MiddleLeft);
        label.MaxLines = 2;
        label.Overflow = TextOverflow.Ellipsis;
        RowCount++;
    }
}
