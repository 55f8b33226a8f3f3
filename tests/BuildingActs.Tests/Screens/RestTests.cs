using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>The real screens come to rest once they are still, so the window can stop drawing.</summary>
[Collection(ScreensCollection.Name)]
public sealed class RestTests
{
    private static void ComesToRest(AppHost app, string after) =>
        app.Host.RunUntil(() => app.Scene.IsAtRest, maxFrames: 600, what: $"at rest after {after}");

    [Fact]
    public void The_main_screen_rests_after_start_up_a_search_and_the_side_menu_opening_and_closing()
    {
        using var app = new AppHost().Started();
        // The search box has the keyboard from the start; its caret blinks a while, then stays and the screen rests.
        Assert.True(app.Main.searchInput!.IsEditing);
        app.Host.RunFor(InputField.BlinkTimeout);
        ComesToRest(app, "start-up");
        Assert.Null(app.Scene.NextWakeTime);
        Assert.True(app.Main.searchInput.CaretVisible);

        app.Search("prawo");
        Assert.NotEmpty(app.Rows());
        ComesToRest(app, "a search");

        var tab = app.Scene.FindComponent<MenuTab>()!;
        app.Host.Drag(new Vector2(20, 900), new Vector2(900, 900), steps: 12);
        ComesToRest(app, "the menu opened");
        Assert.Equal(0, tab.GetCurrentTab());

        app.Host.Drag(new Vector2(700, 900), new Vector2(300, 900), steps: 8);
        ComesToRest(app, "the menu closed");
        Assert.Equal(1, tab.GetCurrentTab());
        Assert.True(app.Object("MenuPanel").Transform.WorldRect.XMax < 1);
    }
}
