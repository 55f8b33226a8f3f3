using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>Draws the viewer's pages: one graphic for the whole page area, so a thousand pages
/// cost no scene objects and a frame touches only the pages in view. Each page in view gets its
/// shadow, its texture (stretched while a sharper one renders) and its search hits.</summary>
internal sealed class PageSurface : Graphic
{
    public PdfViewer? Viewer;

    protected override void Draw(DrawList list, Rect area, float alpha)
    {
        if (Viewer is not { } viewer) return;
        var look = viewer.Look;
        list.FillRect(area, Faded(look.Background, alpha));
        var camera = viewer.Camera;
        if (camera.Layout is not { } layout || viewer.Document is not { } document) return;
        list.PushClip(area);
        var (first, last) = camera.VisiblePages;
        float scale = camera.Zoom * viewer.PixelsPerUnit;
        var tint = Faded(Color.White, alpha);
        var shadow = Faded(look.PageShadow, alpha);
        var softShadow = shadow with { A = shadow.A * 0.4f };
        var paper = Faded(look.Page, alpha);
        var highlight = Faded(look.Highlight, alpha);
        var current = Faded(look.CurrentHighlight, alpha);
        var textures = viewer.Renders.Textures;
        for (int page = first; page <= last; page++)
        {
            var rect = viewer.PageScreenRect(page);
            var slot = textures.Get(page);
            // Whole pixels, and the texture's own size when it was made for this zoom: sharp text.
            // Only while it fits the page's place: a page whose size came in after the column was
            // laid out is drawn in its place until the column is laid out again.
            float x = MathF.Round(rect.X), top = MathF.Round(rect.YMax);
            float w = rect.Width, h = rect.Height;
            if (slot?.Full is { } exact && RenderScheduler.SameScale(slot.FullScale, scale)
                && MathF.Abs(exact.Width - w) <= 1 && MathF.Abs(exact.Height - h) <= 1)
                (w, h) = (exact.Width, exact.Height);
            rect = new Rect(x, top - h, w, h);

            list.FillRect(new Rect(rect.X - 3, rect.Y - 6, rect.Width + 6, rect.Height + 6), softShadow, 4);
            list.FillRect(new Rect(rect.X - 1, rect.Y - 2, rect.Width + 2, rect.Height + 2), shadow, 2);
            list.FillRect(rect, paper);
            if (slot?.Full is { } full)
                list.DrawTexture(full, rect, new Rect(0, 0, full.Width, full.Height), tint);
            if (slot?.Part is { } part)
            {
                float k = rect.Width / document.GetPagePixelSize(page, slot.PartScale).Width;
                var r = slot.PartRect;
                var partRect = new Rect(rect.X + r.X * k, rect.YMax - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
                list.DrawTexture(part, partRect, new Rect(0, 0, part.Width, part.Height), tint);
            }
            viewer.DrawSelection(list, page, rect, layout.Size(page), alpha);
            viewer.DrawLinks(list, page, rect, layout.Size(page), alpha);
            viewer.Highlights.Draw(list, page, rect, layout.Size(page), highlight, current);
        }
        list.PopClip();
    }
}
