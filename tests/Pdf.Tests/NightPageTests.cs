using System.Text;
using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests;

/// <summary>Night pages: text and line art in the ink on the paper, pictures in their own colours.</summary>
public class NightPageTests
{
    private static readonly PageColours Night = new(Color.FromHex(0x16191E), Color.FromHex(0xDDE2E8));
    private const float Scale = 2;

    // A 300 x 300 pt page: a white box under a line of black text (as many writers set text on a
    // white ground), a black bar, and a picture of two pixels, red and sky blue, drawn 100 x 50.
    private static readonly byte[] Page = Pdf(
        "1 1 1 rg 20 180 260 60 re f\n" +
        "0 0 0 rg BT /F1 24 Tf 30 200 Td (Night reading) Tj ET\n" +
        "0 0 0 rg 20 140 260 20 re f\n" +
        "q 100 0 0 50 100 40 cm BI /W 2 /H 1 /CS /RGB /BPC 8 /F /AHx ID FF00000080FF> EI Q\n");

    [Fact]
    public async Task Text_and_line_art_turn_to_the_ink_while_the_picture_keeps_its_pixels()
    {
        using var document = TestDocuments.Open(Page);
        using var day = await document.RenderAsync(0, Scale);
        document.PageColours = Night;
        using var night = await document.RenderAsync(0, Scale);

        // The picture: the same pixels by day and by night, red on its left, sky blue on its right.
        foreach (var (x, y) in new[] { (125f, 65f), (175f, 65f) })
            Assert.Equal(Pixel(day, x, y), Pixel(night, x, y));
        Assert.Equal((255, 0, 0, 255), Pixel(night, 125, 65));
        Assert.Equal((0, 128, 255, 255), Pixel(night, 175, 65));

        // The paper, beside everything and inside the white box: the night paper, not white.
        var paper = Rgba(Night.Paper);
        Assert.Equal(paper, Pixel(night, 10, 290));
        Assert.Equal(paper, Pixel(night, 270, 230));
        // The black bar is outlined in the ink: its edge light, its middle the paper.
        Assert.Equal(paper, Pixel(night, 150, 150));
        int edge = Enumerable.Range((int)(18 * Scale), (int)(4 * Scale)).Max(px => Brightness(PixelAt(night, px, (int)(150 * Scale))));
        Assert.True(edge > 150, $"the bar's edge is not drawn in the ink ({edge})");

        // The text: light glyphs where the day render has dark ones, none left dark.
        var (light, dark) = Ink(night, 30, 195, 200, 30);
        Assert.True(light > 150, $"only {light} light text pixels");
        Assert.Equal(0, dark);
        Assert.True(Ink(day, 30, 195, 200, 30).Dark > 150, "the day render has no black text");
    }

    [Fact]
    public async Task A_render_asked_for_after_the_colours_are_taken_off_is_the_page_as_it_is()
    {
        using var document = TestDocuments.Open(Page);
        using var before = await document.RenderAsync(0, 1);
        document.PageColours = Night;
        (await document.RenderAsync(0, 1)).Dispose();
        document.PageColours = null;
        using var after = await document.RenderAsync(0, 1);
        Assert.True(before.Span.SequenceEqual(after.Span));
    }

    /// <summary>Counts, in a box of page points (from the bottom-left), pixels brighter than 150 and
    /// darker than the night paper (black ink left as it was).</summary>
    private static (int Light, int Dark) Ink(PdfBitmap bitmap, float x, float y, float width, float height)
    {
        int light = 0, dark = 0;
        for (int py = (int)((300 - y - height) * Scale); py < (int)((300 - y) * Scale); py++)
            for (int px = (int)(x * Scale); px < (int)((x + width) * Scale); px++)
            {
                int b = Brightness(PixelAt(bitmap, px, py));
                if (b > 150) light++;
                if (b < PaperBrightness - 6) dark++;
            }
        return (light, dark);
    }

    private static readonly int PaperBrightness = Brightness(Rgba(Night.Paper));

    private static int Brightness((int R, int G, int B, int A) p) => (p.R + p.G + p.B) / 3;

    private static (int R, int G, int B, int A) Rgba(Color c) =>
        ((int)(c.R * 255 + 0.5f), (int)(c.G * 255 + 0.5f), (int)(c.B * 255 + 0.5f), 255);

    /// <summary>The pixel at a point of the page, in points from its bottom-left.</summary>
    private static (int R, int G, int B, int A) Pixel(PdfBitmap bitmap, float x, float y) =>
        PixelAt(bitmap, (int)(x * Scale), (int)((300 - y) * Scale));

    private static (int R, int G, int B, int A) PixelAt(PdfBitmap bitmap, int x, int y)
    {
        int i = y * bitmap.Stride + x * 4;
        var p = bitmap.Span;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static byte[] Pdf(string content)
    {
        string[] objects =
        [
            "<< /Type /Catalog /Pages 2 0 R >>",
            "<< /Type /Pages /Kids [3 0 R] /Count 1 >>",
            "<< /Type /Page /Parent 2 0 R /MediaBox [0 0 300 300] /Resources << /Font << /F1 5 0 R >> >> /Contents 4 0 R >>",
            $"<< /Length {Encoding.Latin1.GetByteCount(content)} >>\nstream\n{content}endstream",
            "<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica /Encoding /WinAnsiEncoding >>",
        ];
        var output = new StringBuilder("%PDF-1.4\n");
        var offsets = new List<int>();
        foreach (var (body, i) in objects.Select((b, i) => (b, i)))
        {
            offsets.Add(output.Length);
            output.Append($"{i + 1} 0 obj\n{body}\nendobj\n");
        }
        int xref = output.Length;
        output.Append($"xref\n0 {objects.Length + 1}\n0000000000 65535 f \n");
        foreach (int offset in offsets) output.Append($"{offset:D10} 00000 n \n");
        output.Append($"trailer\n<< /Size {objects.Length + 1} /Root 1 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        return Encoding.Latin1.GetBytes(output.ToString());
    }
}
