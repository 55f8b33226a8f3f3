using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public class ClickEffectTests
{
    private static ParticleBurst Burst(AppHost app) => app.Object("ClickEffect").GetComponentInChildren<ParticleBurst>()!;

    private static Vector2 BurstAt(AppHost app)
    {
        var p = Burst(app).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]    // exactly the threshold is still a tap
    [InlineData(2, false)]   // one pixel farther is a drag
    public void A_release_within_the_threshold_of_its_press_plays_the_burst_and_a_farther_one_does_not(float moved, bool plays)
    {
        using var app = new AppHost().Started();
        var press = app.CenterOf("FavouritesButton");
        var release = press + new Vector2(moved, 0);
        app.Host.PointerDown(press);
        app.Host.PointerUp(release);

        Assert.Equal(plays, Burst(app).IsPlaying);
        if (plays) Assert.Equal(release, BurstAt(app));
    }

    [Fact]
    public void A_tap_on_a_part_inside_a_button_finds_the_button_on_an_ancestor_and_plays_where_released()
    {
        using var app = new AppHost().Started();
        var label = app.Object("FavouritesButton").Find("Label")!;
        // A label that takes hits, so the hit lands on it rather than on the button behind.
        label.GetComponent<TextLabel>()!.ReceivesHits = true;
        var at = label.Transform.WorldRect.Center + new Vector2(-5, 3);
        Assert.Same(label, EventSystem.Of(app.Scene)!.HitTop(at).Object);

        app.Host.Tap(at);

        Assert.True(Burst(app).IsPlaying);
        Assert.Equal(at, BurstAt(app));
    }

    [Fact]
    public void A_tap_on_empty_background_a_drag_and_no_hit_tester_play_nothing()
    {
        using var app = new AppHost().Started();
        // The results area is empty before a search: only the list's background is there.
        var empty = app.CenterOf("Results");
        app.Host.Tap(empty);
        Assert.False(Burst(app).IsPlaying);

        var button = app.CenterOf("FavouritesButton");
        app.Host.Drag(button, button + new Vector2(0, 40), steps: 4);
        Assert.False(Burst(app).IsPlaying);

        // The box's search button does nothing, so no screen opens to point the effect anywhere.
        ClickEffect.Raycaster = null;
        app.Host.Tap(app.CenterOf("SearchButton"));
        Assert.False(Burst(app).IsPlaying);
    }

    [Fact]
    public void A_second_tap_restarts_the_burst_at_its_own_position()
    {
        using var app = new AppHost().Started();
        var first = app.CenterOf("FavouritesButton");
        var second = app.CenterOf("MenuButton");
        app.Host.Tap(first);
        double firstStart = Burst(app).StartedAt;
        app.Host.Frame(3);
        // Quick click: press and release in one frame, as a touchpad tap arrives.
        app.Host.QuickTap(second);

        Assert.True(Burst(app).IsPlaying);
        Assert.True(Burst(app).StartedAt > firstStart);
        Assert.Equal(second, BurstAt(app));
    }
}
