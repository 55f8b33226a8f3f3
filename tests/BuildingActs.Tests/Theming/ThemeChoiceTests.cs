using BuildingActs.Engine;
using BuildingActs.Pdf;
using BuildingActs.Scenes;
using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.Theming;

/// <summary>The theme chosen in the side menu and the night pages of the reader, remembered in the data folder.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ThemeChoiceTests : IDisposable
{
    public ThemeChoiceTests() => Forget();

    public void Dispose() => Forget();

    private static void Forget()
    {
        Assert.True(AppearanceStore.Pending.Wait(TimeSpan.FromSeconds(60)), "the appearance reached its file");
        if (File.Exists(AppearanceStore.filePath)) File.Delete(AppearanceStore.filePath);
    }

    private static ThemeSwitch Switch(AppHost app) => app.Scene.FindComponent<ThemeSwitch>()!;
    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static string Label(AppHost app, string item) => app.Object(item).Find("Label")!.GetComponent<TextLabel>()!.Text;

    private static void OpenMenu(AppHost app)
    {
        app.Host.Tap(app.CenterOf("MenuButton"));
        app.Host.RunFor(1);
    }

    [Fact]
    public void The_menu_row_cycles_light_dark_and_the_desktops_choice_and_the_choice_is_remembered()
    {
        var answer = new TaskCompletionSource<bool>();
        using (var app = new AppHost().Started())
        {
            Switch(app).AskDesktop = () => answer.Task;
            OpenMenu(app);
            Assert.Equal("Motyw: Jasny", Label(app, "ThemeItem"));

            app.Host.Tap(app.CenterOf("ThemeItem"));
            Assert.Same(Palette.Dark, Switch(app).Palette);
            app.Host.Frame();
            Assert.Equal(Palette.Dark.Background, app.Scene.DrawList.Background);
            Assert.Equal("Motyw: Ciemny", Label(app, "ThemeItem"));

            // The desktop's choice: light until the desktop answers, then what it prefers.
            app.Host.Tap(app.CenterOf("ThemeItem"));
            Assert.Equal("Motyw: Systemowy", Label(app, "ThemeItem"));
            Assert.Same(Palette.Dark, Switch(app).Palette);
            answer.SetResult(true);
            app.Host.WaitUntil(() => Switch(app).Palette == Palette.Dark, "the desktop's answer is taken");
            app.Host.WaitUntil(() => AppearanceStore.Pending.IsCompleted, "the choice reached its file");
        }

        // A new start takes the remembered choice.
        using (var again = new AppHost())
        {
            Assert.Equal(ThemeChoice.System, Switch(again).Choice);
        }
    }

    [Fact]
    public void A_desktop_that_says_nothing_gives_light()
    {
        using var app = new AppHost().Started();
        Switch(app).Choose(ThemeChoice.Dark);
        Switch(app).AskDesktop = () => Task.FromException<bool>(new IOException("no desktop"));
        Switch(app).Choose(ThemeChoice.System);
        app.Host.WaitUntil(() => Switch(app).Palette == Palette.Light, "light when the desktop cannot be asked");
    }

    [Theory]
    [InlineData(null, null, false, ThemeChoice.Light)]          // nothing anywhere
    [InlineData("dark", null, false, ThemeChoice.Dark)]         // the settings' theme
    [InlineData("dark", "light", false, ThemeChoice.Light)]     // the user's choice over the settings file's
    [InlineData("dark", "light", true, ThemeChoice.Dark)]       // the environment's over the user's
    public void The_start_takes_the_environment_then_the_remembered_choice_then_the_settings(
        string? setting, string? remembered, bool fromVariable, ThemeChoice expected)
    {
        if (remembered != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(AppearanceStore.filePath)!);
            File.WriteAllText(AppearanceStore.filePath, $$"""{ "Theme": "{{remembered}}" }""");
        }
        var settings = new AppSettings { Theme = ThemeChoices.Parse(setting), ThemeFromVariable = fromVariable };
        using var app = new AppHost(settings: settings).Started();
        Assert.Equal(expected, Switch(app).Choice);
        var palette = expected == ThemeChoice.Dark ? Palette.Dark : Palette.Light;
        Assert.Equal(palette.Background, app.Scene.DrawList.Background);
        Assert.Equal(palette.Bar, app.Object("TitleBar").GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Ctrl_I_and_the_tool_button_turn_the_pages_to_night_and_back()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        app.Host.Tap(app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf).Transform.WorldRect.Center);
        var viewer = Reader.documentViewer!;
        app.Host.WaitUntil(() => viewer.Document != null && !viewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        app.WaitForFavourites();
        var button = app.Object("NightPagesButton");
        Assert.Equal(Palette.Light.PrimaryLight, button.GetComponent<ThemedGraphic>()!.Tone.In(Palette.Light));

        app.Host.PressKey(Key.I, control: true);
        Assert.True(Switch(app).NightPages);
        Assert.Equal(NightPages.Colours, viewer.PageColours);
        Assert.Equal(NightPages.Colours, viewer.Document!.PageColours);
        Assert.Equal(NightPages.Paper, viewer.Look.Page);
        Assert.Equal(NightPages.Highlight, viewer.Look.Highlight);
        Assert.Equal(Theme.Bar, button.GetComponent<ThemedGraphic>()!.Tone);
        // The interface keeps its own theme: night pages are a choice of their own.
        Assert.Same(Palette.Light, Switch(app).Palette);
        app.Host.WaitUntil(() => viewer.RendersInFlight == 0, "the pages render again");
        // Selected text on dark paper: the band lightens the paper, so the light glyphs keep their contrast.
        viewer.SelectAll();
        Assert.Equal(Blend.Screen, BandBlend(app, viewer));

        app.Host.Tap(button.Transform.WorldRect.Center);
        Assert.False(Switch(app).NightPages);
        Assert.Null(viewer.PageColours);
        Assert.Equal(Palette.Light.Surface, viewer.Look.Page);
        Assert.Equal(Blend.Multiply, BandBlend(app, viewer));
        Assert.Empty(app.Host.Exceptions);
    }

    /// <summary>The blend the selection's band is drawn in, once a page's band is drawn.</summary>
    private static Blend BandBlend(AppHost app, PdfViewer viewer)
    {
        Blend? found = null;
        app.Host.WaitUntil(() =>
        {
            var commands = app.Host.Scene.DrawList.Commands;
            for (int i = 0; i + 1 < commands.Length; i++)
                if (commands[i].Kind == DrawKind.BeginBlend && commands[i + 1].Color == viewer.Look.Selection)
                    found = commands[i].Blend;
            return found != null;
        }, "a selection band drawn");
        return found!.Value;
    }
}
