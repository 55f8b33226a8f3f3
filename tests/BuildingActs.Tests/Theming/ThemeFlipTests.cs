using BuildingActs.Engine;
using BuildingActs.Scenes;
using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.Theming;

/// <summary>A change of palette recolours what is on screen in the next frame, rows made later included, and leaves nothing behind.</summary>
[Collection(ScreensCollection.Name)]
public class ThemeFlipTests
{
    private static ThemeSwitch Switch(AppHost app) => app.Scene.FindComponent<ThemeSwitch>()!;

    private static List<Color> Colours(AppHost app) => app.Scene.DrawList.Commands.ToArray().Select(c => c.Color).ToList();

    /// <summary>Every graphic bound to a role shows that role's colour in the palette (controls' tints aside).</summary>
    private static void AssertAllIn(AppHost app, Palette palette)
    {
        var themed = new List<ThemedGraphic>();
        foreach (var root in app.Scene.Roots) root.GetComponentsInChildren(themed);
        Assert.NotEmpty(themed);
        var wrong = themed
            .Where(t => t.GetComponent<Selectable>() == null)
            .Where(t => t.GetComponent<Graphic>() is { } g && g.Color != t.Tone.In(palette))
            .Select(t => t.SceneObject.Name)
            .ToList();
        Assert.True(wrong.Count == 0, $"not in the {palette.Name} palette: {string.Join(", ", wrong.Distinct())}");
    }

    [Fact]
    public void Dark_recolours_the_screen_in_the_next_frame_and_light_brings_back_the_same_frame()
    {
        using var app = new AppHost().Started();
        app.Search("WARUNKÓW technicznych");
        app.Host.SettleAndCheckRest("the search");
        var light = new DrawnFrame(app.Scene.DrawList);
        Assert.Contains(Palette.Light.Bar, Colours(app));

        Switch(app).Apply(Palette.Dark);
        app.Host.Frame();
        Assert.Equal(Palette.Dark.Background, app.Scene.DrawList.Background);
        var dark = Colours(app);
        Assert.Contains(Palette.Dark.Bar, dark);
        Assert.Contains(Palette.Dark.Surface, dark);
        Assert.DoesNotContain(Palette.Light.Bar, dark);
        Assert.DoesNotContain(Palette.Light.Text, dark);
        AssertAllIn(app, Palette.Dark);
        app.Host.SettleAndCheckRest("the change to dark");

        Switch(app).Apply(Palette.Light);
        app.Host.Frame();
        app.Host.SettleAndCheckRest("the change back to light");
        Assert.Empty(light.DifferingObjects(new DrawnFrame(app.Scene.DrawList)));
    }

    [Fact]
    public void Rows_made_after_the_change_come_in_the_new_colours()
    {
        using var app = new AppHost().Started();
        Switch(app).Apply(Palette.Dark);
        app.Search("WARUNKÓW technicznych");
        app.Host.Frame();
        var rows = app.Object("Results").Find("Content")!.Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<SearchResultButton>()!).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.Equal(Palette.Dark.Text, r.title!.Color));
        Assert.All(rows, r => Assert.Equal(Palette.Dark.Primary, r.number!.Color));
        AssertAllIn(app, Palette.Dark);
    }
}
