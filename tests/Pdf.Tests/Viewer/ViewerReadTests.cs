using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>A document whose bytes come from a reader the viewer runs off the frame loop.</summary>
public class ViewerReadTests
{
    public static TheoryData<AssetProblem, string> Problems => new()
    {
        { AssetProblem.Missing, "Nie znaleziono dokumentu." },
        { AssetProblem.Refused, "Odmowa dostępu do pliku spoza biblioteki." },
        { AssetProblem.NotRegularFile, "Plik dokumentu jest pusty albo nie jest zwykłym plikiem." },
        { AssetProblem.TooLarge, "Plik dokumentu jest zbyt duży, by go otworzyć." },
        { AssetProblem.Unreadable, "Nie można odczytać pliku dokumentu." },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_file_the_reader_cannot_give_shows_what_happened(AssetProblem problem, string reason)
    {
        var s = new ViewerScene();
        s.Viewer.LoadDocument(_ => AssetBytes.Failed(problem));
        s.RunUntil(() => !s.Viewer.IsLoading, "the load ended");
        s.Host.Frame();

        Assert.Null(s.Viewer.Document);
        Assert.Equal(ViewerScene.Texts.CannotOpen + "\n" + reason, s.Viewer.ErrorMessage);
        Assert.Contains(reason.Replace(" ", ""), s.DrawnText());
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void A_reader_that_throws_is_reported_as_unreadable()
    {
        var s = new ViewerScene();
        s.Viewer.LoadDocument(_ => throw new IOException("disk gone"));
        s.RunUntil(() => !s.Viewer.IsLoading, "the load ended");
        Assert.EndsWith(ViewerScene.Texts.Unreadable, s.Viewer.ErrorMessage);
        Assert.Contains(s.Host.Log.Lines, l => l.Contains("disk gone"));
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void Frames_go_on_while_a_slow_read_runs_and_unloading_cancels_it()
    {
        var s = new ViewerScene();
        using var release = new ManualResetEventSlim();
        var started = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();
        s.Viewer.LoadDocument(token =>
        {
            // A read that only ends when it is released or cancelled, as a huge file on a slow disk.
            started.SetResult();
            WaitHandle.WaitAny([release.WaitHandle, token.WaitHandle]);
            if (token.IsCancellationRequested) cancelled.SetResult();
            token.ThrowIfCancellationRequested();
            return AssetBytes.Of(TestPdfs.Act);
        });

        int before = s.Scene.Clock.FrameCount;
        s.Host.Frame(30);
        Assert.Equal(before + 30, s.Scene.Clock.FrameCount);
        Assert.True(s.Viewer.IsLoading);
        Assert.True(s.Viewer.HasWorkInFlight);
        Assert.Contains("Wczytywaniedokumentu", s.DrawnText());

        // A read cancelled before it started is simply never run; this one is under way.
        s.RunUntil(() => started.Task.IsCompleted, "the read started");
        s.Viewer.Unload();
        s.RunUntil(() => cancelled.Task.IsCompleted, "the read was cancelled");
        s.Host.Frame(3);
        Assert.False(s.Viewer.IsLoading);
        Assert.Null(s.Viewer.Document);
        Assert.Null(s.Viewer.ErrorMessage);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void A_read_released_later_opens_its_document()
    {
        var s = new ViewerScene();
        using var release = new ManualResetEventSlim();
        s.Viewer.LoadDocument(_ => { release.Wait(); return AssetBytes.Of(TestPdfs.Act); }, 2);
        s.Host.Frame(5);
        Assert.True(s.Viewer.IsLoading);

        release.Set();
        s.RunUntil(() => !s.Viewer.IsLoading, "opened");
        Assert.Equal(4, s.Document.PageCount);
        Assert.Equal(2, s.Viewer.CurrentPage);
    }
}
