using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

// Links on the pages: the spans the app finds in each page's text, underlined while the pointer is
// over one, which a click (a press and release without a drag) hands back to the app.
public sealed partial class PdfViewer
{
    private readonly PageLinks _links = new();
    // The hovered link's bands, one per line it runs over, in page points: made when the hover changes, drawn each frame.
    private readonly List<PdfRect> _linkBands = new();
    private PdfLinkSource? _linkSource;
    private (int Page, PdfLink Link)? _hoveredLink;

    /// <summary>Finds the links of a page from its text, off the frame loop; null for no links.</summary>
    public PdfLinkSource? LinkSource
    {
        get => _linkSource;
        set
        {
            _linkSource = value;
            _links.Clear();
            SetHoveredLink(null);
        }
    }

    /// <summary>A link was clicked: its page and the link as the source gave it.</summary>
    public event Action<int, PdfLink>? LinkClicked;

    /// <summary>The link under the pointer, underlined: its page and the link.</summary>
    public (int Page, PdfLink Link)? HoveredLink => _hoveredLink;

    /// <summary>The links found so far on a page (none while they are still being found).</summary>
    public IReadOnlyList<PdfLink> LinksOn(int page) => _links.TryGet(page, out var links) ? links : [];

    private void StepLinks(PdfDocument document)
    {
        if (_linkSource is not { } source) return;
        if (_links.Pump(Scene.Log)) Scene.KeepAwake();
        var (first, last) = _renders.VisibleRange;
        for (int page = Math.Max(0, first); page <= last; page++)
            _links.Request(document, source, page, Scene);
        // Over the page area itself (not its badge or a menu), and not in a selecting drag.
        bool over = EventSystem.Of(Scene)?.Hovered == _pageArea && !_selecting && !Input.PointerHeld;
        SetHoveredLink(over ? LinkAt(Input.PointerPosition) : null);
    }

    private void ResetLinks()
    {
        _links.Clear();
        _hoveredLink = null;
        _linkBands.Clear();
    }

    private void SetHoveredLink((int Page, PdfLink Link)? link)
    {
        if (Nullable.Equals(link, _hoveredLink)) return;
        _hoveredLink = link;
        _linkBands.Clear();
        // A link is only found over its page's lines, so they are at hand.
        if (link is { } l && _selectionPages.TryGet(l.Page, out var lines))
            SelectionPainter.Bands(lines, (l.Link.Start, l.Link.End), _linkBands);
        if (SceneObject is not null) Scene.KeepAwake();
    }

    /// <summary>The hovered link's underline, a band per line in page points (from the bottom-left), for tests.</summary>
    internal IReadOnlyList<PdfRect> HoveredLinkBands => _linkBands;

    /// <summary>The link under a screen point: on a glyph of its span. The page's lines are asked for when missing.</summary>
    private (int Page, PdfLink Link)? LinkAt(Vector2 screen)
    {
        if (_linkSource is null || _document is not { } document || _camera.Layout is null) return null;
        var (page, x, y, onPage) = PdfPointAt(screen);
        if (!onPage || !_links.TryGet(page, out var links) || links.Count == 0) return null;
        if (!_selectionPages.TryGet(page, out var lines))
        {
            _selectionPages.Request(document, page, PdfPriority.Visible, Scene);
            return null;
        }
        if (!lines.HasGeometry || !lines.IsOverText(x, y, TextSlack)) return null;
        int index = CharUnder(lines, lines.CaretAt(x, y), x, y);
        if ((uint)index >= (uint)lines.Boxes.Length) return null;
        var box = lines.Boxes[index];
        if (x < box.Left - TextSlack || x > box.Right + TextSlack) return null;
        // By index: a foreach over the list's interface would allocate an enumerator each pointer move.
        for (int i = 0; i < links.Count; i++)
            if (links[i].Contains(index)) return (page, links[i]);
        return null;
    }

    /// <summary>A click on the pages: a link under it is followed.</summary>
    internal void LinkClick(PointerEvent e)
    {
        // The engine calls a drag that ends on its own object a click too: a drag selects, and only that.
        if (e.Dragging || e.ClickCount != 1 || e.Shift || LinkAt(e.Position) is not { } hit) return;
        ClearSelection();
        LinkClicked?.Invoke(hit.Page, hit.Link);
    }

    /// <summary>Underlines the hovered link, under its glyphs, where it lies on <paramref name="page"/>.</summary>
    internal void DrawLinks(DrawList list, int page, Rect pageRect, PdfSize size, float alpha)
    {
        if (_hoveredLink is not { } hovered || hovered.Page != page || _linkBands.Count == 0) return;
        float kx = pageRect.Width / size.Width, ky = pageRect.Height / size.Height;
        float thickness = MathF.Max(1, 0.7f * ky);
        var color = _look.Accent with { A = _look.Accent.A * 0.8f * alpha };
        foreach (var r in _linkBands)
            list.FillRect(new Rect(pageRect.X + r.Left * kx, pageRect.Y + r.Bottom * ky - thickness, r.Width * kx, thickness), color);
    }
}
