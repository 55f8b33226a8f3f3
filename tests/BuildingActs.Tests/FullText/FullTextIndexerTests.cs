using BuildingActs.Engine;
using BuildingActs.FullText;
using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.FullText;

/// <summary>The scene's index: built in the background once the main screen shows, only when asked.</summary>
[Collection(ScreensCollection.Name)]
public sealed class FullTextIndexerTests : IDisposable
{
    private readonly string _library = FixturePdfs.Library(
        ("dokumenty/1.pdf", "1. Ustawa o stropach", FixturePdfs.Pages(["Strop gęstożebrowy."], ["Strop drewniany."])),
        ("dokumenty/2.pdf", "2. Ustawa o dachach", FixturePdfs.Page("Dach płaski nad stropem.")));

    private static string DatabasePath => Path.Combine(AppEnvironment.DataFolderPath, FullTextIndexer.DatabaseFile);

    public FullTextIndexerTests()
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(DatabasePath + suffix);
    }

    [Fact]
    public async Task When_asked_the_scene_builds_the_index_and_reports_progress_on_the_frame_loop()
    {
        using var app = new AppHost(_library, buildFullTextIndex: true);
        var indexer = app.Object("FullTextIndex").GetComponent<FullTextIndexer>()!;
        int frameThread = Environment.CurrentManagedThreadId;
        var seen = new List<(FullTextProgress Progress, int Thread)>();
        indexer.ProgressChanged += p => seen.Add((p, Environment.CurrentManagedThreadId));

        app.Started();
        app.Host.WaitUntil(() => indexer.Progress == new FullTextProgress(2, 2, false), "the index built");

        Assert.All(seen, s => Assert.Equal(frameThread, s.Thread));
        Assert.Equal(indexer.Progress, seen[^1].Progress);
        var hits = (await indexer.Library.SearchAsync("strop", 0, 10)).Hits;
        Assert.Equal(3, hits.Count);
        Assert.Equal(["1. Ustawa o stropach", "2. Ustawa o dachach"], hits.Select(h => h.Name).Distinct().Order());
    }

    [Fact]
    public void While_the_index_is_built_the_screen_shows_the_band_and_finds_the_acts_already_in()
    {
        using var release = new ManualResetEventSlim();
        using var app = new AppHost(_library, buildFullTextIndex: true);
        var indexer = app.Object("FullTextIndex").GetComponent<FullTextIndexer>()!;
        string? first = null;
        // The second act waits at its first page until the test lets it go.
        indexer.Library.WritingPage = (path, _) =>
        {
            if ((first ??= path) != path) release.Wait(TimeSpan.FromMinutes(1));
        };
        app.Started();
        app.Host.WaitUntil(() => indexer.Progress == new FullTextProgress(1, 2, true), "the first act is in", TimeSpan.FromMinutes(1));

        app.Host.Tap(app.CenterOf("MenuButton"));
        app.Host.RunFor(0.6);
        app.Host.Tap(app.CenterOf("FullTextItem"));
        app.Host.RunFor(0.9);
        var screen = AppViewHelper.Instance!.FullTextSearchView!;
        Assert.True(screen.progressBand!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Indeksowanie: 1 z 2 aktów", screen.progressText!.Text);
        app.Host.Tap(app.CenterOf("FullTextSearchBox"));
        app.Host.Type("strop");
        app.Host.WaitUntil(() => screen.Hits.Count > 0, "the acts already in are found", TimeSpan.FromMinutes(1));
        Assert.All(screen.Hits, h => Assert.Equal(first, h.Path));

        release.Set();
        // Once every act is in, the band goes and the words are searched again over them all.
        app.Host.WaitUntil(() => screen.Hits.Count == 3 && !screen.progressBand.SceneObject.ActiveSelf, "the build ends", TimeSpan.FromMinutes(1));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public async Task A_scene_closed_in_the_middle_of_a_build_leaves_an_index_that_a_later_build_completes()
    {
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        FullTextIndexer indexer;
        using (var app = new AppHost(_library, buildFullTextIndex: true))
        {
            indexer = app.Object("FullTextIndex").GetComponent<FullTextIndexer>()!;
            string? first = null;
            // The second act's first page waits: the first act is in when the scene closes.
            indexer.Library.WritingPage = (path, _) =>
            {
                if ((first ??= path) == path) return;
                held.Set();
                release.Wait(TimeSpan.FromMinutes(1));
            };
            app.Started();
            app.Host.WaitUntil(() => held.IsSet, "the build is at the second act", TimeSpan.FromMinutes(1));
            app.Scene.Unload();
            release.Set();
        }
        await indexer.Closed.WaitAsync(TimeSpan.FromMinutes(1));

        var log = new DiagnosticLog(toStandardError: false, filePath: null);
        var resources = new Resources(_library);
        using var reopened = new FullTextLibrary(DatabasePath, FullTextIndexer.ActReader(resources), log);
        reopened.StartBuilding(FullTextIndexer.CatalogueActs(resources));
        await reopened.BuildCompleted.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(new FullTextProgress(2, 2, false), reopened.Progress);
        // The act in hand at the close is either whole or not there: never a page twice or a page short.
        Assert.Equal(3, (await reopened.SearchAsync("strop", 0, 10)).Hits.Count);
    }

    [Fact]
    public void By_default_the_scene_leaves_the_index_alone()
    {
        using (var app = new AppHost(_library).Started())
        {
            app.Host.RunFor(0.5);
            var indexer = app.Object("FullTextIndex").GetComponent<FullTextIndexer>()!;
            Assert.Equal(default, indexer.Progress);
        }
        Assert.False(File.Exists(DatabasePath));
    }

    public void Dispose()
    {
        try { Directory.Delete(_library, true); } catch (IOException) { }
    }
}
