using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>The selection's bands on a page: one per line it covers, around the selected glyphs,
/// worked out once per change of the selection and kept for the pages drawn. They are blended into
/// the rendered page rather than laid over it, so they read as behind the glyphs. Main thread only.</summary>
internal sealed class SelectionPainter
{
    private readonly Dictionary<int, List<PdfRect>> _rects = new();
    private readonly Stack<List<PdfRect>> _spare = new();
    private int _version = -1;

    /// <summary>Forgets every band: the selection or the pages' lines changed.</summary>
    public void Invalidate() => _version = -1;

    /// <summary>Paints the page's bands in <paramref name="color"/> with <paramref name="blend"/>, in one blend scope.</summary>
    public void Draw(DrawList list, TextSelection selection, SelectionPages pages, int page, Rect pageRect, PdfSize size, Color color, Blend blend)
    {
        if (selection.IsEmpty || page < selection.Start.Page || page > selection.End.Page) return;
        if (_version != selection.Version)
        {
            foreach (var rects in _rects.Values) { rects.Clear(); _spare.Push(rects); }
            _rects.Clear();
            _version = selection.Version;
        }
        if (!_rects.TryGetValue(page, out var bands))
        {
            if (!pages.TryGet(page, out var lines)) return;
            bands = _spare.Count > 0 ? _spare.Pop() : new List<PdfRect>();
            Bands(lines, selection.On(page, lines.Text.Length), bands);
            _rects[page] = bands;
        }
        if (bands.Count == 0) return;
        float kx = pageRect.Width / size.Width, ky = pageRect.Height / size.Height;
        using (list.Blended(blend))
            foreach (var r in bands)
                list.FillRect(new Rect(pageRect.X + r.Left * kx, pageRect.Y + r.Bottom * ky, r.Width * kx, r.Height * ky), color);
    }

    /// <summary>For each line the range crosses, the box of its selected glyphs.</summary>
    internal static void Bands(PageLines lines, (int Start, int End) range, List<PdfRect> into)
    {
        if (range.End <= range.Start || !lines.HasGeometry) return;
        var text = lines.Text;
        var boxes = lines.Boxes;
        for (int l = Math.Max(0, lines.LineOf(range.Start)); l < lines.Lines.Count; l++)
        {
            var line = lines.Lines[l];
            if (line.Start >= range.End) break;
            int from = Math.Max(range.Start, line.Start), to = Math.Min(range.End, line.End);
            bool any = false;
            PdfRect band = default;
            for (int i = from; i < to; i++)
            {
                if (!PageLines.HasGlyph(text[i], boxes[i])) continue;
                var b = boxes[i];
                band = any ? new PdfRect(MathF.Min(band.Left, b.Left), 0, MathF.Max(band.Right, b.Right), 0) : b;
                any = true;
            }
            // One height for the whole line, so a band does not step up and down with the letters.
            if (any) into.Add(new PdfRect(band.Left, line.Box.Bottom, band.Right, line.Box.Top));
        }
    }
}
