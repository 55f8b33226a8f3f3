using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>The text fields of every screen: their buttons clear of the typed text, and Ctrl+A selecting it all.</summary>
[Collection(ScreensCollection.Name)]
public sealed class TextFieldTests
{
    private const string ActPath = "dokumenty/1.pdf";
    private const string ActName = "1. Rozporządzenie w sprawie warunków technicznych obiektów, część 1";

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    /// <summary>Shows the field named <paramref name="box"/> with the keyboard in it: on the main screen, the
    /// full-text screen, or the reader with an act open.</summary>
    private static InputField Focus(AppHost app, string box)
    {
        switch (box)
        {
            case "SearchBox":
                app.Host.Tap(app.CenterOf(box));
                break;
            case "FullTextSearchBox":
                AppViewHelper.Instance!.FullTextSearchView!.Open(app.Main, app.Main.OnBack, [""]);
                app.Host.RunFor(0.9);
                break;
            default:
                Reader.Open(app.Main, app.Main.OnBack, [ActPath, ActName]);
                app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
                app.Host.RunFor(0.9);
                app.Host.PressKey(box == "GoToInput" ? Key.G : Key.F, control: true);
                app.Host.RunFor(0.5);
                break;
        }
        var field = app.Object(box).GetComponent<InputField>()!;
        Assert.True(field.IsEditing, $"{box} does not have the keyboard");
        return field;
    }

    /// <summary>The buttons drawn over or beside the field: its own (magnifier, clear, go) and, for the
    /// go-to box, the close button of its band.</summary>
    private static List<SceneObject> Buttons(AppHost app, string box)
    {
        var field = app.Object(box);
        var buttons = field.Children.Where(c => c.GetComponent<Button>() != null).ToList();
        if (box == "GoToInput") buttons.Add(field.Parent!.Find("CloseButton")!);
        return buttons;
    }

    [Theory]
    // the field, its buttons, the window: the phone's arrangement and a desktop's first window
    [InlineData("SearchBox", 1, 1080, 1920)]
    [InlineData("FullTextSearchBox", 1, 1080, 1920)]
    [InlineData("SearchInput", 2, 1080, 1920)]
    [InlineData("GoToInput", 2, 1080, 1920)]
    [InlineData("SearchBox", 1, 1536, 864)]
    [InlineData("FullTextSearchBox", 1, 1536, 864)]
    [InlineData("SearchInput", 2, 1536, 864)]
    [InlineData("GoToInput", 2, 1536, 864)]
    public void The_fields_buttons_stay_clear_of_the_typed_text_and_level_with_it(string box, int buttons, float width, float height)
    {
        using var app = new AppHost(screen: new System.Numerics.Vector2(width, height)).Started();
        var field = Focus(app, box);
        app.Host.Type("budowlanego budowlanego");
        var text = app.Object(box).Find("TextArea")!.Transform.WorldRect;
        var found = Buttons(app, box);
        Assert.Equal(buttons, found.Count);
        foreach (var b in found)
        {
            var rect = b.Transform.WorldRect;
            Assert.False(rect.Overlaps(text), $"{b.Name} ({rect}) covers the text of {box} ({text})");
            Assert.InRange(rect.Center.Y - field.Transform.WorldRect.Center.Y, -1f, 1f);
        }
    }

    [Theory]
    [InlineData("SearchBox")]
    [InlineData("FullTextSearchBox")]
    [InlineData("SearchInput")]
    [InlineData("GoToInput")]
    public void Ctrl_A_selects_all_the_text_so_typing_replaces_it(string box)
    {
        using var app = new AppHost().Started();
        var field = Focus(app, box);
        app.Host.Type("12 ab");
        app.Host.PressKey(Key.Left);
        app.Host.PressKey(Key.A, control: true);
        app.Host.Type("7");
        Assert.Equal("7", field.Text);
        Assert.Empty(app.Host.Exceptions);
    }
}
