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
    public void An_act_s_stamp_is_the_size_and_time_of_the_file_its_bytes_are_read_from()
    {
        var resources = new BuildingActs.Engine.Resources(_library);
        var file = new FileInfo(Path.Combine(_library, "dokumenty", "1.pdf"));
        var stamp = FullTextIndexer.ActStamp(resources);

        Assert.Equal(new FileStamp(file.Length, file.LastWriteTimeUtc.Ticks), stamp("dokumenty/1.pdf"));
        Assert.Equal(FullTextIndexer.ActReader(resources)("dokumenty/1.pdf")!.Length, stamp("dokumenty/1.pdf")!.Value.Size);
        Assert.Null(stamp("dokumenty/9.pdf"));
        Assert.Null(stamp("../dokumenty/1.pdf"));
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
