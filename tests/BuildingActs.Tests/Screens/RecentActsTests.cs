using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.Screens;

/// <summary>"Ostatnio czytane" on the main screen: the acts opened last, newest first, each reopened
/// where it was left, removable, kept across a restart in <c>recent.json</c>.</summary>
[Collection(ScreensCollection.Name)]
public sealed class RecentActsTests
{
    private static readonly (string Path, string Name)[] Acts =
    [
        ("dokumenty/1.pdf", "1. Rozporządzenie w sprawie warunków technicznych obiektów, część 1"),
        ("dokumenty/2.pdf", "2. Rozporządzenie w sprawie warunków technicznych obiektów, część 2"),
        ("dokumenty/140.pdf", "140. ŻURAWIE WIEŻOWE – WYMAGANIA BHP"),
    ];

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PdfViewer Viewer => Reader.documentViewer!;
    private static RecentActsList Recent(AppHost app) => app.Main.recentActs!;

    private static void WaitForRecent(AppHost app)
    {
        app.Host.WaitUntil(() => RecentActs.Pending.IsCompleted && !Recent(app).IsReading, "the recent acts are read");
        // The rows come in one frame and are laid out in the next.
        app.Host.Frame(2);
    }

    private static void WaitForAct(AppHost app)
    {
        app.Host.WaitUntil(() => Viewer.Document != null && !Viewer.IsLoading && !Reader.IsRestoringPosition, "the act loads");
        app.Host.Frame(2);
        app.Host.RunFor(0.9);
    }

    private static void Close(AppHost app)
    {
        app.Host.PressBack();
        app.Host.RunFor(0.9);
        Assert.False(Reader.SceneObject.ActiveInHierarchy);
        Assert.True(ReaderPositions.Flush().Wait(TimeSpan.FromSeconds(60)), "the position is written");
        WaitForRecent(app);
    }

    /// <summary>The rows on show, as their paths; the section hidden gives none.</summary>
    private static List<string> Rows(AppHost app) =>
        Recent(app).SceneObject.ActiveInHierarchy
            ? Recent(app).Rows.Where(r => r.SceneObject.ActiveInHierarchy).OrderByDescending(r => r.Transform.WorldRect.Y).Select(r => r.path).ToList()
            : [];

    private static void OpenEach(AppHost app, params int[] acts)
    {
        foreach (int i in acts)
        {
            app.Main.OpenArticle(Acts[i].Path, Acts[i].Name);
            WaitForAct(app);
            Close(app);
        }
    }

    [Fact]
    public void The_acts_opened_last_come_newest_first_and_a_row_reopens_its_act_where_it_was_left()
    {
        using var app = new AppHost().Started();
        WaitForRecent(app);
        Assert.Empty(Rows(app));

        OpenEach(app, 0, 1, 2);
        Assert.Equal([Acts[2].Path, Acts[1].Path, Acts[0].Path], Rows(app));
        // A search takes the list's place, and an empty box brings it back.
        app.Search("część");
        Assert.False(Recent(app).SceneObject.ActiveInHierarchy);
        app.Host.PressBack();
        Assert.True(Recent(app).SceneObject.ActiveInHierarchy);

        // Opened from its row, act 1 comes to the top; left at page 5, it opens there again from its row.
        var row = Recent(app).Rows.Single(r => r.path == Acts[0].Path);
        Assert.Equal("1.", row.number!.Text);
        app.Host.Tap(row.Transform.WorldRect.Center);
        WaitForAct(app);
        Assert.Equal(Acts[0].Path, Reader.path);
        Reader.JumpToPage(4);
        app.Host.Frame();
        Close(app);
        Assert.Equal([Acts[0].Path, Acts[2].Path, Acts[1].Path], Rows(app));

        app.Host.Tap(Recent(app).Rows.First().Transform.WorldRect.Center);
        WaitForAct(app);
        Assert.Equal(4, Viewer.CurrentPage);
        Close(app);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_row_is_removed_by_its_cross_and_the_list_outlives_a_restart()
    {
        using (var app = new AppHost().Started())
        {
            OpenEach(app, 0, 1);
            var second = Recent(app).Rows.Single(r => r.path == Acts[0].Path);
            app.Host.Tap(second.removeButton!.Transform.WorldRect.Center);
            WaitForRecent(app);
            Assert.Equal([Acts[1].Path], Rows(app));
            Assert.False(Reader.SceneObject.ActiveInHierarchy);
            OpenEach(app, 2);
            Assert.Empty(app.Host.Exceptions);
        }

        using var again = new AppHost(keepReaderPositions: true).Started();
        WaitForRecent(again);
        Assert.Equal([Acts[2].Path, Acts[1].Path], Rows(again));
    }

    [Fact]
    public void An_unreadable_list_is_moved_aside_and_a_new_one_begins()
    {
        var folder = Path.GetDirectoryName(RecentActs.filePath)!;
        using var app = new AppHost().Started();
        foreach (var old in Directory.GetFiles(folder, "recent.json.unreadable-*")) File.Delete(old);
        File.WriteAllText(RecentActs.filePath, "{ not json");
        app.Main.OnBack();
        WaitForRecent(app);
        Assert.Empty(Rows(app));

        OpenEach(app, 1);
        Assert.Equal([Acts[1].Path], Rows(app));
        var aside = Assert.Single(Directory.GetFiles(folder, "recent.json.unreadable-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        File.Delete(aside);
        Assert.Empty(app.Host.Exceptions);
    }
}
