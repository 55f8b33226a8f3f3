using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf.Tests.Viewer;

namespace BuildingActs.Pdf.Tests.Selection;

/// <summary>Selecting and copying on the viewer's pages with the pointer and keys, as a reader does.</summary>
public class ViewerSelectionTests
{
    private static readonly PdfViewerTexts Texts = ViewerScene.Texts with
    {
        Copy = "Kopiuj",
        CopyWithReference = "Kopiuj z oznaczeniem przepisu",
        Copying = "Kopiowanie tekstu… {0}%",
    };

    private static ViewerScene Open()
    {
        var s = new ViewerScene();
        s.Viewer.Texts = Texts;
        s.LoadAndSettle(ColumnPages.Pdf);
        return s;
    }

    /// <summary>The screen point over a character of a page's text: the start of the first of
    /// <paramref name="text"/>, or the end of its last with <paramref name="end"/>. The pointer rests there until the viewer knows the page's text.</summary>
    private static Vector2 At(ViewerScene s, int page, string text, bool end = false)
    {
        string pageText = s.Document.GetPageText(page);
        var boxes = s.Document.GetCharBoxes(page);
        int i = pageText.IndexOf(text, StringComparison.Ordinal) + (end ? text.Length - 1 : 0);
        var b = boxes[i];
        var rect = s.Viewer.PageScreenRect(page);
        var size = s.Document.GetPageSize(page);
        var point = new Vector2(rect.X + (b.Left + (end ? 0.75f : 0.25f) * b.Width) * rect.Width / size.Width, rect.Y + (b.Bottom + b.Top) / 2 * rect.Height / size.Height);
        s.Host.PointerMove(point);
        s.RunUntil(() => s.Host.Services.Cursor == PointerCursor.IBeam, "the I-beam over the text");
        return point;
    }

    private static string Copied(ViewerScene s, Action copy)
    {
        s.Host.Services.ClipboardText = "";
        copy();
        s.RunUntil(() => !s.Viewer.IsCopying && s.Host.Services.ClipboardText != "", "the copy on the clipboard");
        return s.Host.Services.ClipboardText;
    }

    [Fact]
    public void A_drag_across_lines_columns_and_a_page_selects_in_reading_order_and_ctrl_c_copies_it()
    {
        var s = Open();
        var from = At(s, 0, "budynku");
        var to = At(s, 0, "dzialki", end: true);
        s.Host.Drag(from, to);
        Assert.True(s.Viewer.HasSelection);
        Assert.Equal("budynku od granicy dzialki", Copied(s, () => s.Host.PressKey(Key.C, control: true)));
        Assert.True(s.RectsDrawnIn(ViewerScene.Look.Selection) >= 2);

        // Down the left column, into the right one, and over to the next page.
        from = At(s, 0, "drugi punkt");
        to = At(s, 1, "stronie.", end: true);
        s.Host.Drag(from, to, steps: 20);
        Assert.Equal("drugi punkt.\nKolumna druga: tekst, ktory czytany jest po pierwszej i ciagnie sie na drugiej stronie.",
            Copied(s, () => s.Host.PressKey(Key.C, control: true)));
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void A_double_click_selects_a_word_a_triple_click_the_line_and_shift_click_extends()
    {
        var s = Open();
        var word = At(s, 0, "jest ak", end: true);
        s.Host.Tap(word);
        s.Host.Tap(word);
        Assert.Equal("aktualizowana", Copied(s, () => s.Host.PressKey(Key.C, control: true)));
        s.Host.RunFor(1);
        s.Host.Tap(word);
        s.Host.Tap(word);
        s.Host.Tap(word);
        Assert.Equal("mniejsza niz 12,0 m. Plan jest ak", Copied(s, () => s.Host.PressKey(Key.C, control: true)));

        s.Host.RunFor(1);   // a press later on is a press anew
        s.Host.Tap(At(s, 0, "Odleglosc"));
        var further = At(s, 0, "nigdy", end: true);
        s.Host.PointerDown(further, shift: true);
        s.Host.PointerUp(further);
        Assert.Equal("Odleglosc tego budynku od granicy dzialki nie moze byc nigdy", Copied(s, () => s.Host.PressKey(Key.C, control: true)));
    }

    [Fact]
    public void A_drag_where_there_is_no_text_pans_and_a_click_there_clears_the_selection()
    {
        var s = Open();
        s.Host.Tap(At(s, 0, "punkt;"));
        s.Host.Tap(At(s, 0, "punkt;"));
        Assert.True(s.Viewer.HasSelection);
        var blank = new Vector2(s.PageArea.X + s.PageArea.Width / 2, s.PageArea.Y + s.PageArea.Height * 0.4f);
        s.Host.PointerMove(blank);
        Assert.Equal(PointerCursor.Arrow, s.Host.Services.Cursor);
        double before = s.Viewer.ScrollPosition.Y;
        s.Host.Drag(blank, blank + new Vector2(0, 300));
        Assert.False(s.Viewer.HasSelection);
        Assert.True(s.Viewer.ScrollPosition.Y > before + 100, "the drag panned the pages");
    }

    [Fact]
    public void Ctrl_a_selects_the_whole_act_escape_clears_it_and_a_go_to_keeps_it()
    {
        var s = Open();
        s.Host.PointerMove(new Vector2(s.PageArea.X + 200, s.PageArea.Y + 200));
        s.Host.PressKey(Key.A, control: true);
        Assert.True(s.Viewer.HasSelection);
        s.Viewer.GoToPage(1);
        s.Host.Frame();
        Assert.Equal(ColumnPages.WholeText, Copied(s, () => s.Host.PressKey(Key.C, control: true)));
        s.Host.PressBack();
        Assert.False(s.Viewer.HasSelection);
    }

    [Fact]
    public void Copy_with_reference_quotes_the_text_and_names_the_provision_or_else_the_page()
    {
        var s = Open();
        s.Host.Drag(At(s, 0, "Odleglosc"), At(s, 0, "12,0 m.", end: true));
        Assert.Equal("„Odleglosc tego budynku od granicy dzialki nie moze byc nigdy mniejsza niz 12,0 m.”\n(s. 1)",
            Copied(s, () => s.Host.PressKey(Key.C, control: true, shift: true)));

        TextSelectionInfo? asked = null;
        s.Viewer.CitationFor = info => { asked = info; return "(art. 1 ustawy testowej)"; };
        Assert.Equal("„Odleglosc tego budynku od granicy dzialki nie moze byc nigdy mniejsza niz 12,0 m.”\n(art. 1 ustawy testowej)",
            Copied(s, () => s.Host.PressKey(Key.C, control: true, shift: true)));
        Assert.NotNull(asked);
        Assert.Equal(0, asked.Start.Page);
        Assert.StartsWith("Odleglosc", asked.PageText(0)![asked.Start.Index..]);
        Assert.Equal("Odleglosc tego budynku od granicy dzialki nie moze byc nigdy mniejsza niz 12,0 m.", asked.Text);
    }

    [Fact]
    public void A_right_click_on_a_selection_offers_both_copies()
    {
        var s = Open();
        var word = At(s, 0, "pierwszy");
        s.Host.Tap(word);
        s.Host.Tap(word);
        s.Host.RightClick(word);
        var menu = s.Viewer.SelectionMenu;
        Assert.True(menu.IsOpen);
        Assert.Equal(["Kopiuj", "Kopiuj z oznaczeniem przepisu"], menu.Labels);
        var entry = menu.SceneObject.Find("Menu")!.Find("Entry0")!.Transform.WorldRect;
        Assert.Equal("pierwszy", Copied(s, () => s.Host.Tap(entry.Center)));
        Assert.False(menu.IsOpen);
        Assert.True(s.Viewer.HasSelection);
    }

    [Fact]
    public void The_bands_follow_the_zoom_and_a_new_search_clears_the_selection()
    {
        var s = Open();
        var word = At(s, 0, "pierwszy");
        s.Host.Tap(word);
        s.Host.Tap(word);
        var band = Band(s);
        s.Viewer.SetZoomAtOnce(s.Viewer.Zoom * 1.5f);
        s.Settle();
        Assert.InRange(Band(s).Width / band.Width, 1.45f, 1.55f);

        var search = s.Viewer.CreateProgressiveSearch(s.Document, 4);
        Assert.False(s.Viewer.HasSelection);
        search.SceneObject.Destroy();
    }

    [Theory]
    [InlineData(false, Blend.Multiply)]
    [InlineData(true, Blend.Screen)]
    public void Each_pages_bands_are_blended_into_it_in_a_scope_of_their_own_closed_before_anything_else(bool darkPages, Blend blend)
    {
        var s = Open();
        s.Viewer.Look = ViewerScene.Look with { DarkPages = darkPages };
        s.Viewer.SetZoomAtOnce(s.Viewer.Zoom * 0.5f);   // two pages in view
        s.Viewer.SelectAll();
        s.Settle();
        // The second page's lines come off the PDF thread.
        s.RunUntil(() => s.Scene.DrawList.Commands.ToArray().Count(c => c.Kind == DrawKind.BeginBlend) >= 2, "both pages' bands");

        var commands = s.Scene.DrawList.Commands.ToArray();
        int open = -1, scopes = 0, bands = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            if (c.Kind == DrawKind.BeginBlend)
            {
                Assert.Equal(-1, open);
                Assert.Equal(blend, c.Blend);
                Assert.Equal(DrawKind.Texture, commands[i - 1].Kind);   // right over its page's render
                open = i;
                scopes++;
            }
            else if (c.Kind == DrawKind.EndBlend)
            {
                Assert.True(open >= 0 && i > open + 1, "an end with no bands since its begin");
                open = -1;
            }
            else if (c.Kind == DrawKind.Rect && c.Color == ViewerScene.Look.Selection)
            {
                Assert.True(open >= 0, "a band drawn outside a blend");
                bands++;
            }
            else Assert.True(open < 0, $"{c.Kind} drawn inside the selection's blend");
        }
        Assert.Equal(-1, open);
        Assert.True(scopes >= 2);
        Assert.True(bands > scopes);
    }

    private static Rect Band(ViewerScene s)
    {
        s.Host.Frame();
        foreach (var c in s.Scene.DrawList.Commands)
            if (c.Kind == DrawKind.Rect && c.Color == ViewerScene.Look.Selection) return c.Rect;
        throw new InvalidOperationException("No selection band drawn.");
    }
}
