namespace BuildingActs.Pdf.Tests;

public class RenderTests
{
    [Fact]
    public async Task Whole_page_is_rgba_on_white_at_the_scaled_size()
    {
        using var document = TestDocuments.OpenAct();
        const float scale = 1.5f;

        using var bitmap = await document.RenderAsync(0, scale);

        var (width, height) = document.GetPagePixelSize(0, scale);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        Assert.Equal((893, 1263), (bitmap.Width, bitmap.Height));
        Assert.Equal(width * 4, bitmap.Stride);
        Assert.True(bitmap.Pixels.Length >= bitmap.ByteCount);

        Assert.Equal((255, 255, 255, 255), Pixel(bitmap, 5, 5));
        // The red box comes out red in the first byte: RGBA, not BGRA.
        var box = TestPdfs.RedBox;
        Assert.Equal((255, 0, 0, 255), Pixel(bitmap, (int)((box.X + box.Width / 2) * scale), (int)((box.Y + box.Height / 2) * scale)));
        // Text was drawn: plenty of dark pixels, and every pixel is opaque.
        int dark = 0;
        var span = bitmap.Span;
        for (int i = 0; i < span.Length; i += 4)
        {
            Assert.Equal(255, span[i + 3]);
            if (span[i] < 100 && span[i + 1] < 100) dark++;
        }
        Assert.InRange(dark, 2000, width * height / 10);
    }

    [Fact]
    public async Task Region_is_exactly_the_same_pixels_as_that_part_of_the_whole_page()
    {
        using var document = TestDocuments.OpenAct();
        const float scale = 2f;
        var region = new PixelRect(130, 120, 420, 260);   // across the first lines of text

        using var whole = await document.RenderAsync(0, scale);
        using var part = await document.RenderAsync(0, scale, region);

        Assert.Equal((region.Width, region.Height), (part.Width, part.Height));
        for (int y = 0; y < region.Height; y++)
        {
            var expected = whole.Span.Slice((region.Y + y) * whole.Stride + region.X * 4, region.Width * 4);
            var actual = part.Span.Slice(y * part.Stride, part.Width * 4);
            Assert.True(expected.SequenceEqual(actual), $"row {y} differs");
        }
        Assert.Contains(part.Span.ToArray(), b => b < 100);
    }

    [Fact]
    public async Task Region_is_clipped_to_the_page_and_bad_requests_are_refused()
    {
        using var document = TestDocuments.OpenAct();
        var (width, height) = document.GetPagePixelSize(0, 1f);

        using var corner = await document.RenderAsync(0, 1f, new PixelRect(width - 50, height - 30, 200, 200));
        Assert.Equal((50, 30), (corner.Width, corner.Height));

        Assert.Throws<ArgumentOutOfRangeException>(() => document.Render(0, 1f, new PixelRect(width, 0, 10, 10)));
        Assert.Throws<ArgumentOutOfRangeException>(() => document.Render(0, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => document.Render(0, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => document.Render(document.PageCount, 1f));
    }

    [Fact]
    public async Task A_page_asked_for_before_its_size_was_read_renders_at_its_own_shape()
    {
        // Asked for on the PDFium thread the moment the act opens, when only the landscape first
        // page's size is known: one render queued behind the reading of the other sizes (at its
        // priority), one in front of it.
        Task<PdfBitmap>? behind = null, ahead = null;
        var opened = await PdfDocument.OpenAsync(Viewer.MixedSizes.LandscapeFirst, d =>
        {
            behind = d.RenderAsync(3, 1f, priority: PdfPriority.Prefetch);
            ahead = d.RenderAsync(4, 1f, new PixelRect(0, 600, 595, 400), PdfPriority.Visible);
        });
        using var document = opened.Document!;

        using var whole = await behind!;
        using var part = await ahead!;

        Assert.Equal((595, 842), (whole.Width, whole.Height));
        // The part is clipped to the page as it really is, not as the first page stood in for it.
        Assert.Equal((595, 242), (part.Width, part.Height));
        await document.PageSizesRead;
        Assert.Equal(document.GetPagePixelSize(3, 1f), (whole.Width, whole.Height));
    }

    [Fact]
    public void Released_bitmap_gives_back_its_pixels_once()
    {
        using var document = TestDocuments.OpenAct();
        var bitmap = document.Render(1, 0.5f);
        Assert.False(bitmap.IsReleased);

        bitmap.Release();
        bitmap.Release();

        Assert.True(bitmap.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => bitmap.Pixels);
    }

    private static (int R, int G, int B, int A) Pixel(PdfBitmap bitmap, int x, int y)
    {
        int i = y * bitmap.Stride + x * 4;
        var p = bitmap.Span;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
