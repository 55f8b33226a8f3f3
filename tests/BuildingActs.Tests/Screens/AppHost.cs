using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.FullText;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Screens;

/// <summary>Screens share the registry singletons, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreensCollection
{
    public const string Name = "screens";
}

/// <summary>The real scene in the headless host, on a fixture library; unloaded at the end so the next test starts clean.</summary>
public sealed class AppHost : IDisposable
{
    /// <param name="settings">the settings of the build; the shipped settings file when not given</param>
    /// <param name="keepReaderPositions">keep the places acts were left at by an earlier host; otherwise
    /// they are forgotten, so no test's reader reopens where another test left it</param>
    /// <param name="buildFullTextIndex">bring the full-text index up to date once the main screen shows, as the program does</param>
    public AppHost(string fixture = "search", Vector2? screen = null, AppSettings? settings = null, bool keepReaderPositions = false,
                   bool buildFullTextIndex = false)
    {
        if (!keepReaderPositions)
        {
            ReaderPositions.Flush().Wait(TimeSpan.FromSeconds(60));
            if (File.Exists(ReaderPositions.filePath)) File.Delete(ReaderPositions.filePath);
            // Nor does "Ostatnio czytane" list the acts other tests opened.
            RecentActs.Pending.Wait(TimeSpan.FromSeconds(60));
            // A test may have made the data folder read-only first: the list then stays, as it would for a user.
            try { if (File.Exists(RecentActs.filePath)) File.Delete(RecentActs.filePath); }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException) { }
        }
        Host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture), screen ?? new Vector2(1080, 1920));
        AppScene.Build(Host.Scene, settings, buildFullTextIndex);
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public MainView Main => AppViewHelper.Instance!.MainView!;

    public SceneObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    public Vector2 CenterOf(string name) => Object(name).Transform.WorldRect.Center;

    /// <summary>
    /// Starts the application and waits until the main screen has slid in, with the catalogue it searches
    /// (read on a worker from set-up on, so awaited by the wall clock).
    /// </summary>
    public AppHost Started()
    {
        Host.Frame(3);
        Host.RunFor(0.9);
        Host.WaitUntil(() => !Main.IsReadingCatalogue, "the main screen has the catalogue");
        return this;
    }

    /// <summary>Taps the search box, replaces its text with the key and ends the edit with Enter.</summary>
    public void Search(string key)
    {
        Host.Tap(CenterOf("SearchBox"));
        Host.PressKey(Key.A, control: true);
        Host.Type(key);
        Host.PressKey(Key.Enter);
        Host.Frame();
    }

    /// <summary>
    /// Waits until the favourites' worker has done everything handed to it and the screens show its
    /// answers: the star of the reader in view, the rows of the favourites screen.
    /// </summary>
    public void WaitForFavourites()
    {
        var views = AppViewHelper.Instance!;
        Host.WaitUntil(() => Favourites.Pending.IsCompleted
                             && !(views.PDFActView is { IsStarPending: true } reader && reader.SceneObject.ActiveInHierarchy)
                             && !(views.FavouriteView is { IsReading: true } list && list.SceneObject.ActiveInHierarchy),
            "the favourites' worker answered");
    }

    /// <summary>The active result rows in screen order: (number label, title).</summary>
    public List<(string Number, string Title)> Rows() =>
        Object("Results").Find("Content")!.Children
            .Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<SearchResultButton>()!)
            .Select(r => (r.number!.Text, r.title!.Text))
            .ToList();

    public void Dispose()
    {
        var index = Scene.Find("FullTextIndex")?.GetComponent<FullTextIndexer>();
        Scene.Unload();
        // The index closes off the frame loop; the next test may open its file.
        index?.Closed.Wait();
        MenuTab.OnOpen = null;
        MenuTab.OnClose = null;
    }
}
