using System.Numerics;

namespace BuildingActs.Engine.Raylib.Tests;

[Collection("Window")]
public sealed class RendererTests(VirtualDisplay display)
{
    private const string Polish = "Zażółć gęślą jaźń – Prawo budowlane";
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f), Green = new(0.1f, 0.7f, 0.2f), Blue = new(0.1f, 0.3f, 0.9f);
    private static readonly Color Yellow = new(0.95f, 0.85f, 0.1f), Magenta = new(0.8f, 0.1f, 0.8f);
    private static readonly Color Orange = new(1f, 0.55f, 0f), Purple = new(0.5f, 0.2f, 0.7f), Cyan = new(0.1f, 0.8f, 0.85f);
    private static readonly Color Teal = new(0f, 0.5f, 0.5f), Brown = new(0.55f, 0.3f, 0.1f), Olive = new(0.45f, 0.5f, 0.1f);

    private static FontFace Font { get; } = FontFace.Load(Path.Combine(AppContext.BaseDirectory, "Fonts", "NotoSans-Regular.ttf"));

    [SkippableFact]
    public void ScreenshotShowsEveryKindOfCommandWhereTheListPutIt()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var path = WindowRun.ScreenshotPath("every-command");
        var pixels = Texture.FromPixels("quadrants", 2, 2, Rgba(Red, Green, Blue, Yellow));
        var encoded = Texture.FromEncoded("magenta", Png(4, 4, Magenta));
        bool omegaRasterised = false;

        var run = new WindowRun();
        int code = run.Run(3, (scene, list, _) => DrawEverything(list, pixels, encoded), path,
            afterRender: (scene, _) => omegaRasterised =
                ((RaylibRenderer)scene.Renderer!).Fonts.Prepare(Font, 24, []).Has('Ω'));

        Assert.Equal(0, code);
        Assert.Equal("", run.Errors);
        var shot = Screenshot.Load(path);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var wrong = shot.Mismatches(ShapeProbes());
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        // The text line is drawn at the layout's scale: its ink spans the measured width.
        float width = Font.Measure(Polish) * 24;
        var line = shot.Ink(new Rect(0, 880, 540, 60));
        Assert.NotNull(line);
        Assert.InRange(line.Value.XMin, 20, 24);
        Assert.InRange(line.Value.XMax, 20 + width - 4, 20 + width + 1);

        // "HH" sits on its baseline (y 820) and is as tall as Noto Sans capitals (0.714 em) at 40 px.
        var capitals = shot.Ink(new Rect(10, 800, 100, 60));
        Assert.NotNull(capitals);
        Assert.InRange(capitals.Value.YMin, 819, 821);
        Assert.InRange(capitals.Value.YMax - capitals.Value.YMin + 1, 0.714f * 40 - 1.5f, 0.714f * 40 + 1.5f);

        // A character outside the preloaded set is rasterised when it first appears.
        Assert.True(omegaRasterised);
        Assert.NotNull(shot.Ink(new Rect(300, 815, 40, 30)));
    }

    /// <summary>
    /// Curved and slanted edges are smoothed: each shape darkens its box by as much as it covers (the edge pixels
    /// partly), and leaves no seam inside. Black on white, off the pixel grid; the grey ring is multiplied in.
    /// </summary>
    [SkippableFact]
    public void ShapesCoverTheirAreaWithSmoothEdgesAndNoSeams()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var path = WindowRun.ScreenshotPath("smooth-shapes");
        var black = Color.Black;
        var grey = new Color(0.5f, 0.5f, 0.5f);
        const float corners = 4 - MathF.PI; // what rounding takes off a square of side 2r, over r²
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 45 : 19;
            star[i] = new Vector2(420.3f + r * MathF.Cos(angle), 180.4f + r * MathF.Sin(angle));
        }
        // What each draws, the box that holds it, how much it darkens a pixel it covers, and its area.
        var cases = new (string What, Action<DrawList> Draw, Rect Box, float Ink, double Area)[]
        {
            ("circle", l => l.Circle(new(60.3f, 60.4f), 30, black), new(20, 20, 80, 80), 1, MathF.PI * 900),
            ("ring", l => l.Circle(new(180.3f, 60.4f), 30, black, ringThickness: 6), new(140, 20, 80, 80), 1, MathF.PI * (900 - 576)),
            ("rounded rectangle", l => l.FillRect(new Rect(250.3f, 30.4f, 100, 60), black, radius: 20), new(240, 20, 120, 80), 1, 6000 - corners * 400),
            ("rounded outline", l => l.StrokeRect(new Rect(380.3f, 30.4f, 100, 60), black, 4, radius: 20), new(370, 20, 120, 80),
                1, 6000 - corners * 400 - (92 * 52 - corners * 256)),
            ("triangle", l => l.Triangle(new(20.3f, 140.4f), new(100.3f, 140.4f), new(60.3f, 210.4f), black), new(10, 130, 100, 90), 1, 2800),
            ("thick line", l => { l.BeginPolyline(black, 8); l.AddPoint(new(140.3f, 150.4f)); l.AddPoint(new(220.3f, 210.4f)); },
                new(130, 140, 100, 80), 1, 100 * 8),
            ("hairline", l => { l.BeginPolyline(black, 0.5f); l.AddPoint(new(250.3f, 150.4f)); l.AddPoint(new(330.3f, 210.4f)); },
                new(240, 140, 100, 80), 1, 100 * 0.5),
            ("star", l => { l.BeginPolygon(black); foreach (var p in star) l.AddPoint(p); }, new(370, 130, 100, 100),
                1, 5 * 45 * 19 * MathF.Sin(MathF.PI / 5)),
            ("multiplied ring", l => { using (l.Blended(Blend.Multiply)) l.Circle(new(60.3f, 300.4f), 30, grey, ringThickness: 4); },
                new(20, 260, 80, 80), 0.5f, MathF.PI * (900 - 676)),
        };

        int code = new WindowRun().Run(3, (_, list, _) =>
        {
            list.Background = Color.White;
            foreach (var c in cases) c.Draw(list);
        }, path);

        Assert.Equal(0, code);
        var shot = Screenshot.Load(path);
        double InkAt(int x, int y) { var p = shot.At(x, y); return 1 - (p.R + p.G + p.B) / (3 * 255.0); }
        var wrong = new List<string>();
        foreach (var (what, _, box, ink, area) in cases)
        {
            double sum = 0;
            int partial = 0;
            for (int y = (int)box.YMin; y < (int)box.YMax; y++)
                for (int x = (int)box.XMin; x < (int)box.XMax; x++)
                {
                    double v = InkAt(x, y);
                    sum += v;
                    if (v > 0.1 * ink && v < 0.9 * ink) partial++;
                }
            double covered = sum / ink;
            if (Math.Abs(covered - area) > 0.03 * area + 2) wrong.Add($"{what}: covers {covered:0} px², expected {area:0}");
            if (partial < 20) wrong.Add($"{what}: {partial} partly covered pixels, an edge not smoothed");
        }
        // Inside the star's inner points every pixel is fully covered: no seam where its parts would meet.
        for (int y = 166; y <= 194; y++)
            for (int x = 406; x <= 434; x++)
                if (Vector2.Distance(new(x + 0.5f, y + 0.5f), new(420.3f, 180.4f)) < 13 && InkAt(x, y) < 0.97)
                    wrong.Add($"star: a seam at ({x}, {y}), ink {InkAt(x, y):0.00}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [SkippableFact]
    public void AResizedWindowIsDrawnAtItsNewSize()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var path = WindowRun.ScreenshotPath("resized");
        var sizes = new List<Vector2>();

        int code = new WindowRun().Run(8, (scene, list, frame) =>
        {
            sizes.Add(scene.ScreenSize);
            if (frame == 2) Raylib_cs.Raylib.SetWindowSize(600, 700);
            list.FillRect(new Rect(0, 0, 50, 50), Red);
            list.FillRect(new Rect(scene.ScreenSize.X - 50, scene.ScreenSize.Y - 50, 50, 50), Blue);
        }, path);

        Assert.Equal(0, code);
        Assert.Equal((new Vector2(540, 960), new Vector2(600, 700)), (sizes[0], sizes[^1]));
        var shot = Screenshot.Load(path);
        Assert.Equal((600, 700), (shot.Width, shot.Height));
        var wrong = shot.Mismatches([("bottom-left", new(10, 10), Red), ("top-right", new(590, 690), Blue), ("middle", new(300, 350), Color.White)]);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [SkippableFact]
    public void MultiplyKeepsBlackAndTintsWhiteScreenKeepsWhiteAndTintsBlackAndAlphaReturnsAfter()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var path = WindowRun.ScreenshotPath("blends");
        var full = new Color(1, 0.5f, 0.25f);
        var half = new Color(0.2f, 0.4f, 0.8f, 0.5f);   // half strength: white goes halfway to it

        int code = new WindowRun().Run(3, (_, list, _) =>
        {
            list.Background = Color.White;
            // White paper with a black bar, then a dark page with a white bar.
            list.FillRect(new Rect(0, 0, 300, 400), Color.White);
            list.FillRect(new Rect(100, 0, 50, 400), Color.Black);
            list.FillRect(new Rect(0, 500, 300, 200), Color.Black);
            list.FillRect(new Rect(100, 500, 50, 200), Color.White);
            using (list.Blended(Blend.Multiply))
            {
                list.FillRect(new Rect(0, 0, 300, 200), full);
                list.FillRect(new Rect(0, 200, 300, 200), half);
            }
            using (list.Blended(Blend.Screen)) list.FillRect(new Rect(0, 500, 300, 200), full);
            list.FillRect(new Rect(400, 0, 100, 100), Red with { A = 0.5f });
        }, path);

        Assert.Equal(0, code);
        var wrong = Screenshot.Load(path).Mismatches(
        [
            ("white multiplied", new(50, 100), full),
            ("black multiplied", new(125, 100), Color.Black),
            ("white multiplied at half strength", new(50, 300), new Color(0.6f, 0.7f, 0.9f)),
            ("black multiplied at half strength", new(125, 300), Color.Black),
            ("black screened", new(50, 600), full),
            ("white screened", new(125, 600), Color.White),
            ("see-through after the blends", new(450, 50), new Color(0.95f, 0.55f, 0.55f)),
        ], tolerance: 8);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [SkippableFact]
    public void AFrameAtRestAllocatesNothing()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var pixels = Texture.FromPixels("quadrants", 2, 2, Rgba(Red, Green, Blue, Yellow));
        var encoded = Texture.FromEncoded("magenta", Png(4, 4, Magenta));

        var run = new WindowRun();
        Assert.Equal(0, run.Run(WindowRun.WarmUpFrames + 20, (_, list, _) => DrawEverything(list, pixels, encoded)));

        Assert.Equal(0, run.AllocatedWhileRendering);
    }

    [SkippableFact]
    public void TexturesFollowTheirPixelsAndAreFreedAfterRelease()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var page = Texture.FromPixels("page", 4, 4, Solid(4, 4, Red));
        var broken = Texture.FromEncoded("broken", Png(4, 4, Green)[..33]); // header only: the size reads, the pixels do not
        var paths = Enumerable.Range(1, 4).Select(i => WindowRun.ScreenshotPath($"texture-frame-{i}")).ToArray();
        object? handleAfterRelease = "not looked at";

        var run = new WindowRun();
        int code = run.Run(4, (scene, list, frame) =>
        {
            if (frame == 2) page.SetPixels(4, 4, Solid(4, 4, Green)); // same size: updated in place
            if (frame == 3) page.SetPixels(8, 8, Solid(8, 8, Blue));  // new size: uploaded anew
            if (frame < 4) ((RaylibRenderer)scene.Renderer!).CaptureNextFrame(paths[frame - 1]);
            list.DrawTexture(page, new Rect(0, 0, 100, 100), new Rect(0, 0, page.Width, page.Height), Color.White);
            list.DrawTexture(broken, new Rect(200, 0, 100, 100), new Rect(0, 0, 4, 4), Color.White);
        }, paths[3], afterRender: (_, frame) =>
        {
            if (frame == 3) page.Dispose();
            if (frame == 4) handleAfterRelease = page.NativeHandle;
        });

        Assert.Equal(0, code);
        var shots = paths.Select(Screenshot.Load).ToArray();
        Assert.Equal([true, true, true, true], new[] { Red, Green, Blue, Color.White }.Select((c, i) => Screenshot.Near(shots[i].At(50, 50), c)));
        Assert.All(shots, shot => Assert.True(Screenshot.Near(shot.At(250, 50), Color.White)));
        Assert.Null(handleAfterRelease);
        Assert.Single(run.Log.Lines, line => line.Contains("Could not decode the image broken"));
    }

    [SkippableFact]
    public void ATextureThatAsksGivesUpItsPixelsOnceUploadedAndStillDraws()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var page = Texture.FromPixels("page", 4, 4, Solid(4, 4, Red));
        int handedBack = 0;
        page.PixelsUploaded = _ => handedBack++;
        var kept = Texture.FromPixels("kept", 4, 4, Solid(4, 4, Blue));
        var last = WindowRun.ScreenshotPath("texture-without-pixels");
        bool pixelsAfterFirstFrame = true;

        var run = new WindowRun();
        int code = run.Run(3, (_, list, _) =>
        {
            list.DrawTexture(page, new Rect(0, 0, 100, 100), new Rect(0, 0, 4, 4), Color.White);
            list.DrawTexture(kept, new Rect(200, 0, 100, 100), new Rect(0, 0, 4, 4), Color.White);
        }, last, afterRender: (_, frame) => { if (frame == 1) pixelsAfterFirstFrame = page.Pixels != null; });

        Assert.Equal(0, code);
        Assert.False(pixelsAfterFirstFrame);
        Assert.Equal(1, handedBack);
        Assert.NotNull(kept.Pixels); // nobody asked: the pixels stay
        var shot = Screenshot.Load(last);
        Assert.True(Screenshot.Near(shot.At(50, 50), Red));
        Assert.True(Screenshot.Near(shot.At(250, 50), Blue));
    }

    private static void DrawEverything(DrawList list, Texture pixels, Texture encoded)
    {
        list.Background = Color.White;
        DrawText(list, Polish, new Vector2(20, 900), 24);
        DrawText(list, "HH", new Vector2(20, 820), 40);
        DrawText(list, "Ω", new Vector2(305, 820), 24);

        list.FillRect(new Rect(150, 600, 200, 120), Blue, radius: 30);
        list.StrokeRect(new Rect(400, 640, 100, 80), Green, 6);
        list.StrokeRect(new Rect(400, 520, 100, 80), Green, 6, radius: 20);

        list.DrawTexture(pixels, new Rect(20, 440, 80, 80), new Rect(0, 0, 2, 2), Color.White);
        list.DrawTexture(encoded, new Rect(120, 440, 40, 40), new Rect(0, 0, 4, 4), Color.White);

        list.PushClip(new Rect(300, 400, 100, 100));
        list.FillRect(new Rect(350, 420, 100, 60), Orange);
        list.PopClip();

        list.PushClip(new Rect(300, 280, 100, 100));
        list.PushClip(new Rect(350, 280, 100, 100));
        list.FillRect(new Rect(250, 290, 250, 30), Purple);
        list.PopClip();
        list.FillRect(new Rect(250, 340, 250, 20), Cyan);
        list.PopClip();

        list.FillRect(new Rect(0, 0, 100, 60), Red);
        list.Triangle(new Vector2(150, 20), new Vector2(210, 20), new Vector2(180, 80), Olive); // counter-clockwise
        list.Triangle(new Vector2(250, 20), new Vector2(280, 80), new Vector2(310, 20), Olive); // clockwise
        list.Circle(new Vector2(400, 50), 30, Brown);
        list.Circle(new Vector2(490, 50), 30, Brown, ringThickness: 6);
        list.BeginPolyline(Teal, 8);
        list.AddPoint(new Vector2(20, 150));
        list.AddPoint(new Vector2(120, 150));
        list.AddPoint(new Vector2(120, 250));
    }

    private static IEnumerable<(string, Vector2, Color)> ShapeProbes()
    {
        var white = Color.White;
        return
        [
            ("bottom-left rectangle", new(10, 10), Red),
            ("above the bottom-left rectangle", new(10, 70), white),
            ("top-left corner", new(10, 950), white),
            ("rounded rectangle centre", new(250, 660), Blue),
            ("rounded rectangle left edge", new(153, 660), Blue),
            ("rounded rectangle's cut corner", new(152, 602), white),
            ("square outline", new(402, 680), Green),
            ("inside the square outline", new(410, 680), white),
            ("outside the square outline", new(397, 680), white),
            ("rounded outline", new(402, 560), Green),
            ("inside the rounded outline", new(412, 560), white),
            ("outside the rounded outline", new(397, 560), white),
            ("texture top-left texel", new(40, 500), Red),
            ("texture top-right texel", new(80, 500), Green),
            ("texture bottom-left texel", new(40, 460), Blue),
            ("texture bottom-right texel", new(80, 460), Yellow),
            ("decoded image", new(140, 460), Magenta),
            ("clipped rectangle inside its clip", new(375, 450), Orange),
            ("clipped rectangle outside its clip", new(425, 450), white),
            ("nested clips' intersection", new(375, 305), Purple),
            ("outside the inner clip", new(325, 305), white),
            ("outside the outer clip", new(425, 305), white),
            ("outer clip again after the inner pop", new(325, 350), Cyan),
            ("outer clip still clips after the inner pop", new(425, 350), white),
            ("counter-clockwise triangle", new(180, 40), Olive),
            ("clockwise triangle", new(280, 40), Olive),
            ("circle", new(415, 50), Brown),
            ("ring's hole", new(490, 50), white),
            ("ring", new(517, 50), Brown),
            ("polyline first segment", new(70, 150), Teal),
            ("polyline joint", new(120, 150), Teal),
            ("polyline second segment", new(120, 200), Teal),
            ("empty place", new(270, 200), white),
        ];
    }

    internal static void DrawText(DrawList list, string text, Vector2 baseline, float size)
    {
        list.BeginGlyphs(Font, size, Ink);
        float x = baseline.X;
        foreach (var rune in text.EnumerateRunes())
        {
            list.AddGlyph(rune.Value, new Vector2(x, baseline.Y));
            x += Font.Advance(rune.Value) * size;
        }
    }

    private static byte[] Solid(int width, int height, Color color) => Rgba(Enumerable.Repeat(color, width * height).ToArray());

    internal static byte[] Rgba(params Color[] colors) =>
        colors.SelectMany(c => new[] { (byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255 }).ToArray();

    /// <summary>A PNG file of one colour, encoded by raylib.</summary>
    internal static byte[] Png(int width, int height, Color color)
    {
        var image = Raylib_cs.Raylib.GenImageColor(width, height, ScreenSpace.ToRaylib(color));
        var file = Path.Combine(Path.GetTempPath(), $"raylib-tests-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(image, file));
            return File.ReadAllBytes(file);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }
}
