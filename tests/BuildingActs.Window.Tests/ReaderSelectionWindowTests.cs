using System.Diagnostics;
using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Pdf;

namespace BuildingActs.Window.Tests;

/// <summary>
/// Selecting in the reader's real window by dragging over two lines of a shipped act, copying with
/// Ctrl+C, and reading the X clipboard back with xclip (or xsel) while the window still owns it;
/// the selection is saved as "reader-selection.png".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReaderSelectionWindowTests(VirtualDisplay display)
{
    private sealed record Result(string Shot, Rect Band, string Expected, string? Clipboard, string MenuShot, Rect Menu);

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    /// <summary>The clipboard reader installed here, with its arguments, or null.</summary>
    private static (string Tool, string Arguments)? ClipboardReader()
    {
        foreach (var (tool, arguments) in new[] { ("xclip", "-selection clipboard -o"), ("xsel", "--clipboard --output") })
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
                if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return (Path.Combine(dir, tool), arguments);
        return null;
    }

    private static IEnumerable<object?> Script(AppWindow w, (string Tool, string Arguments) reader, List<Result> results)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.OpenActByNumber("112.")) yield return s;
        var viewer = Reader.documentViewer!;
        if (viewer.Document is not { } document) yield break;
        foreach (var s in w.Until(() => viewer.RendersInFlight == 0)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;

        // Two lines of a paragraph on the page in view, a justified one and the next, which goes on
        // in lower case: from the start of one to the end of the other.
        int page = viewer.CurrentPage;
        var lines = PageLines.Build(document.GetPageText(page), document.GetCharBoxes(page));
        var all = lines.Lines;
        int first = Enumerable.Range(0, all.Count - 1).FirstOrDefault(i => all[i].HasBox && all[i + 1].HasBox
            && all[i].End - all[i].Start > 30 && all[i].ColumnRight - all[i].Box.Right < 1
            && char.IsLower(lines.Text[all[i + 1].Start]), -1);
        if (first < 0) yield break;
        var body = new[] { all[first], all[first + 1] };
        var expected = CopyReflow.Reflow([new PageSlice(lines, body[0].Start, body[1].End)]);
        Vector2 Screen(int index, float across)
        {
            var b = lines.Boxes[index];
            var rect = viewer.PageScreenRect(page);
            var size = document.GetPageSize(page);
            return new Vector2(rect.X + (b.Left + across * b.Width) * rect.Width / size.Width,
                rect.Y + (b.Bottom + b.Top) / 2 * rect.Height / size.Height);
        }
        var from = Screen(body[0].Start, 0.2f);
        var to = Screen(body[1].End - 1, 0.8f);
        w.Input.PointerMove(from);
        foreach (var s in w.Played()) yield return s;
        foreach (var s in w.Until(() => w.Scene.Services.Cursor == PointerCursor.IBeam)) yield return s;
        w.Input.PointerDown(from);
        for (int i = 1; i <= 12; i++) w.Input.PointerMove(Vector2.Lerp(from, to, i / 12f));
        w.Input.PointerUp(to);
        foreach (var s in w.Played()) yield return s;
        foreach (var s in w.Press(Key.C, control: true)) yield return s;
        foreach (var s in w.Until(() => !viewer.IsCopying)) yield return s;
        foreach (var s in w.Wait(0.2)) yield return s;

        // The window owns the clipboard and answers for it between frames, so the reader runs beside them.
        using var tool = Process.Start(new ProcessStartInfo(reader.Tool, reader.Arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        var output = tool.StandardOutput.ReadToEndAsync();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!output.IsCompleted && DateTime.UtcNow < deadline) yield return null;
        string? clipboard = output.IsCompletedSuccessfully ? output.Result : null;

        var band = new Rect(from.X, to.Y, to.X - from.X, from.Y - to.Y);
        string shot = w.Capture("reader-selection");
        yield return null;

        // The right-click menu over the selection.
        w.Input.RightClick(to);
        foreach (var s in w.Played()) yield return s;
        foreach (var s in w.Wait(0.2)) yield return s;
        var menu = viewer.SelectionMenu.SceneObject.Find("Menu")!.Transform.WorldRect;
        results.Add(new Result(shot, band, expected, clipboard, w.Capture("reader-selection-menu"), menu));
        yield return null;
    }

    private static Raylib_cs.Color Darkest(Screenshot shot, Rect area)
    {
        var darkest = new Raylib_cs.Color(255, 255, 255, 255);
        for (int y = Math.Max(0, (int)area.YMin); y < Math.Min(shot.Height, (int)area.YMax); y++)
            for (int x = Math.Max(0, (int)area.XMin); x < Math.Min(shot.Width, (int)area.XMax); x++)
                if (shot.At(x, y) is var c && c.R + c.G + c.B < darkest.R + darkest.G + darkest.B) darkest = c;
        return darkest;
    }

    [SkippableFact]
    public void A_drag_selects_two_lines_and_ctrl_c_puts_them_on_the_x_clipboard_as_one_paragraph()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var reader = ClipboardReader();
        Skip.If(reader is null, "neither xclip nor xsel is installed to read the X clipboard");
        var results = new List<Result>();
        new AppWindow().RunToEnd(w => Script(w, reader!.Value, results), results.Select(r => r.Shot));
        var result = Assert.Single(results);
        Assert.True(result.Expected.Length > 40, result.Expected);
        Assert.Equal(result.Expected, result.Clipboard);
        Assert.DoesNotContain('\n', result.Expected);
        Assert.False(result.Expected.AsSpan().ContainsAny(TextMarks.LineEndHyphen, TextMarks.Hidden));

        // The band is multiplied into the page by the theme's selection colour: the white paper takes
        // the colour at its strength, and the glyphs' ink stays neutral dark, not tinted as if seen through it.
        var tint = Scenes.Palette.Light.Selection;
        var seen = new Color(1 - tint.A + tint.R * tint.A, 1 - tint.A + tint.G * tint.A, 1 - tint.A + tint.B * tint.A);
        var shot = Screenshot.Load(result.Shot);
        Assert.True(shot.Share(result.Band, seen, 30) > 0.2, "no selection band over the dragged lines");
        var ink = Darkest(shot, result.Band);
        Assert.True(Screenshot.IsDark(ink) && ink.B - ink.R < 25, $"the selected glyphs' ink is {Screenshot.Describe(ink)}");
        Assert.True(Screenshot.Load(result.MenuShot).InkRect(result.Menu) is { Width: > 100 }, "the menu shows no entries");
    }
}
