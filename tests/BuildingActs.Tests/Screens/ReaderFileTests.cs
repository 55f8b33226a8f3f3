using System.Diagnostics;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Screens;

/// <summary>Acts that are not what they seem, in a copy of the fixture library: the reader says what
/// happened, the frames go on and back works.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ReaderFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("reader-files").FullName;
    private readonly string _library;
    private readonly string _act;

    public ReaderFileTests()
    {
        _library = Path.Combine(_root, "library");
        Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "search"), _library);
        _act = Path.Combine(_library, "dokumenty", "112.pdf");
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
    }

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    public static TheoryData<string> Cases => ["named pipe", "oversized", "link out", "link to a device", "missing"];

    /// <summary>Replaces the act 112 by the case and answers the reason the reader should give.</summary>
    private string Spoil(string kind)
    {
        var outside = Path.Combine(_root, "outside.pdf");
        File.Move(_act, outside);
        switch (kind)
        {
            case "named pipe":
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [_act]) { UseShellExecute = false })!)
                    mkfifo.WaitForExit();
                Assert.True(File.Exists(_act), "mkfifo failed");
                return ReaderScreen.ViewerTexts.NotRegularFile;
            case "oversized":
                // Sparse: it claims more than a gigabyte and takes no disk.
                using (var file = new FileStream(_act, FileMode.Create)) file.SetLength(Resources.MaxDocumentBytes + 1);
                return ReaderScreen.ViewerTexts.TooLarge;
            case "link out":
                File.CreateSymbolicLink(_act, outside);
                return ReaderScreen.ViewerTexts.Refused;
            case "link to a device":
                File.CreateSymbolicLink(_act, "/dev/zero");
                return ReaderScreen.ViewerTexts.Refused;
            default:
                return ReaderScreen.ViewerTexts.Missing;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_act_that_cannot_be_read_shows_why_while_the_frames_go_on_and_back_returns(string kind)
    {
        string reason = Spoil(kind);
        using var app = new AppHost(_library).Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        var row = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf);
        int before = app.Scene.Clock.FrameCount;
        app.Host.Tap(row.Transform.WorldRect.Center);

        var viewer = Reader.documentViewer!;
        app.Host.WaitUntil(() => viewer.ErrorMessage != null, "the reader says why");
        app.Host.RunFor(0.9);
        Assert.True(app.Scene.Clock.FrameCount > before + 50);
        Assert.Null(viewer.Document);
        Assert.Equal(ReaderScreen.ViewerTexts.CannotOpen + "\n" + reason, viewer.ErrorMessage);
        Assert.Equal("112.", Reader.numberText!.Text);

        app.Host.PressBack();
        app.Host.RunFor(0.5);
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.False(Reader.SceneObject.ActiveSelf);
        Assert.Empty(app.Host.Exceptions);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
