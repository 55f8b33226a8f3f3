using BuildingActs.Engine;

namespace Engine.Tests.Platform;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("placement").FullName;
    private readonly DiagnosticLog _log = DiagnosticLog.InMemory();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File_ => Path.Combine(_folder, "data", "window.json");

    private static readonly ScreenRect FullHd = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 2560, 1440);

    [Theory]
    // screen, expected first place: 80 % of the screen, landscape, centred, at least 800 x 560 where
    // the screen has room, never larger than the screen
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(2560, 1440, 2048, 1152)]
    [InlineData(1280, 1024, 1024, 819)]
    [InlineData(1080, 1920, 864, 691)]
    [InlineData(900, 700, 800, 560)]
    [InlineData(640, 480, 640, 480)]
    public void The_first_place_is_landscape_most_of_the_screen_centred_and_inside_it(
        int screenWidth, int screenHeight, int width, int height)
    {
        var screen = new ScreenRect(100, 50, screenWidth, screenHeight);
        var place = WindowPlacement.Choose(null, [screen], 800, 560);
        Assert.Equal((width, height), (place.Width, place.Height));
        Assert.InRange(place.CenterX - screen.CenterX, -1, 1);
        Assert.InRange(place.CenterY - screen.CenterY, -1, 1);
        Assert.True(place.Width <= screen.Width && place.Height <= screen.Height);
    }

    public static TheoryData<ScreenRect, ScreenRect> SavedPlaces => new()
    {
        // as left: kept
        { new(300, 40, 500, 900), new(300, 40, 500, 900) },
        // larger than the screen it is on: as large as the screen, on it
        { new(-50, -20, 3000, 1300), new(0, 0, 1920, 1080) },
        // partly off the first screen's right and bottom edges: moved back onto it
        { new(1500, 500, 500, 900), new(1420, 180, 500, 900) },
        // on the second monitor: stays there
        { new(2500, 100, 700, 1200), new(2500, 100, 700, 1200) },
        // smaller than the minimum: the minimum
        { new(10, 10, 100, 100), new(10, 10, 360, 640) },
        // where no monitor is any more: onto the first
        { new(9000, 9000, 500, 900), new(1420, 180, 500, 900) },
    };

    [Theory]
    [MemberData(nameof(SavedPlaces))]
    public void A_saved_place_is_fitted_to_the_monitor_that_holds_it(ScreenRect saved, ScreenRect expected) =>
        Assert.Equal(expected, WindowPlacement.Choose(saved, [FullHd, Right], 360, 640));

    [Fact]
    public void On_a_screen_smaller_than_the_minimum_the_window_is_no_larger_than_the_screen() =>
        Assert.Equal(new ScreenRect(0, 0, 320, 480), WindowPlacement.Choose(new(0, 0, 500, 900), [new(0, 0, 320, 480)], 360, 640));

    [Fact]
    public void The_place_goes_through_its_file_and_back_the_folder_made_and_no_temporary_left()
    {
        Assert.Null(WindowPlacement.Load(File_, _log));
        var place = new ScreenRect(-12, 34, 560, 980);
        WindowPlacement.Save(File_, place, _log);
        WindowPlacement.Save(File_, place with { X = 40 }, _log);

        Assert.Equal(place with { X = 40 }, WindowPlacement.Load(File_, _log));
        Assert.Equal(["window.json"], Directory.GetFiles(Path.GetDirectoryName(File_)!).Select(Path.GetFileName).Where(n => !n!.EndsWith(".lock") && !n.EndsWith(".queue")));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"X\": 0, \"Y\": 0, \"Width\": 0, \"Height\": 900}")]
    [InlineData("{\"X\": 0, \"Y\": 0, \"Width\": -5, \"Height\": 900}")]
    [InlineData("{\"X\": 0, \"Y\": 0, \"Width\": 500, \"Height\": 9000000}")]
    [InlineData("{\"X\": \"left\", \"Y\": 0, \"Width\": 500, \"Height\": 900}")]
    public void A_bad_file_is_ignored_and_logged(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, text);
        Assert.Null(WindowPlacement.Load(File_, _log));
        Assert.Single(_log.Lines);
        // The usual first place follows.
        Assert.Equal(WindowPlacement.Comfortable(FullHd, 360, 640), WindowPlacement.Choose(WindowPlacement.Load(File_, _log), [FullHd], 360, 640));
    }
}
