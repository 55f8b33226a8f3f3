using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>Nothing the user does within one frame is lost: typing just before Enter, fast typing, quick clicks, long keys, back during a slide.</summary>
[Collection(ScreensCollection.Name)]
public sealed class InputOrderTests
{
    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static SceneObject FirstRow(AppHost app) => app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf);

    private static void SearchByNumber(AppHost app, string key)
    {
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search(key);
    }

    [Fact]
    public void Text_typed_in_the_frame_of_Enter_is_all_searched()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("SearchBox"));
        app.Host.Type("część 1", Key.Enter);
        app.Host.Frame();

        Assert.False(app.Main.searchInput!.IsEditing);
        Assert.Equal("część 1", app.Main.searchInput.Text);
        Assert.Equal(11, app.Rows().Count);
    }

    [Theory]
    // start text | one frame of input: text, then keys (or keys first) | text when the edit ended
    [InlineData("", 40, false, "")]               // forty characters in one frame all arrive
    [InlineData("ab", 3, false, "ab")]             // typed after the text, then one Backspace
    [InlineData("ab", 3, true, "a")]               // Backspace first, then the typing
    public void Keys_and_characters_of_one_frame_apply_in_the_order_they_came(string start, int typed, bool backspaceFirst, string kept)
    {
        string text = string.Concat(Enumerable.Range(0, typed).Select(i => (char)('a' + i % 26)));
        using var app = new AppHost().Started();
        var field = app.Main.searchInput!;
        field.Text = start;
        string? ended = null;
        field.EditEnded.AddListener((t, _) => ended = t);
        app.Host.Tap(app.CenterOf("SearchBox"));

        app.Host.Input.Enqueue(s =>
        {
            if (backspaceFirst) s.SetKeyDown(Key.Backspace);
            s.Type(text);
            if (!backspaceFirst) s.SetKeyDown(Key.Backspace);
            s.SetKeyDown(Key.Enter);
        });
        app.Host.Frame();

        string expected = backspaceFirst ? kept + text : kept + text[..^1];
        Assert.Equal(expected, ended);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_on_a_result_opens_the_act()
    {
        using var app = new AppHost().Started();
        SearchByNumber(app, "112.");
        app.Host.QuickTap(FirstRow(app).Transform.WorldRect.Center);
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);

        Assert.True(Reader.SceneObject.ActiveSelf);
        Assert.False(app.Main.SceneObject.ActiveSelf);
        Assert.Equal("112.", Reader.numberText!.Text);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_on_a_button_clicks_it()
    {
        using var app = new AppHost().Started();
        int clicks = 0;
        app.Main.favouritesButton!.Clicked.AddListener(() => clicks++);
        app.Host.QuickTap(app.CenterOf("FavouritesButton"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_text_far_longer_than_the_field_stays_visible_inside_it_with_the_caret_at_its_end()
    {
        string text = string.Concat(Enumerable.Range(0, 150).Select(i => (char)('a' + i % 26)));
        using var app = new AppHost().Started();
        var field = app.Main.searchInput!;
        var area = field.TextLabel!.SceneObject.Parent!.Transform.WorldRect;
        app.Host.Tap(app.CenterOf("SearchBox"));
        app.Host.Type(text);
        app.Host.Frame();

        Assert.Equal(150, field.CaretPosition);
        // The end of the text is drawn, inside the text area (drawing clips the rest).
        var glyphs = app.Scene.DrawList.Glyphs.ToArray().Where(g => area.Contains(g.Baseline + new System.Numerics.Vector2(1, 1))).ToList();
        Assert.True(glyphs.Count > 10, $"Only {glyphs.Count} glyphs are drawn inside the text area.");
        Assert.Contains(glyphs, g => g.Codepoint == text[^1]);
        var carets = app.Scene.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Rect && c.Color == field.CaretColor).ToList();
        var caret = Assert.Single(carets);
        Assert.InRange(caret.Rect.X, area.X, area.XMax - caret.Rect.Width);
        Assert.True(caret.Rect.X > glyphs.Max(g => g.Baseline.X), "The caret is not after the last glyph.");
    }

    [Fact]
    public void Back_while_the_reader_slides_in_stays_with_the_reader_and_does_not_send_the_application_away()
    {
        using var app = new AppHost().Started();
        SearchByNumber(app, "112.");
        app.Host.Tap(FirstRow(app).Transform.WorldRect.Center);
        app.Host.Frame(3);
        Assert.True(Reader.GetComponent<PopupWindow>()!.IsAnimating);

        app.Host.PressBack();
        app.Host.RunFor(0.9);

        Assert.Equal(0, app.Host.Services.SentToBackground);
        // The reader's own guards keep it open during its slide; once in front, back closes it.
        Assert.True(Reader.SceneObject.ActiveSelf);
        Assert.False(app.Main.SceneObject.ActiveSelf);
        app.Host.PressBack();
        app.Host.RunFor(0.9);
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.False(Reader.SceneObject.ActiveSelf);
        Assert.Equal(0, app.Host.Services.SentToBackground);
    }
}
