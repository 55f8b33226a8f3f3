using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.Screens;

/// <summary>A desktop reader's habits in the reader, on a shipped act: zoom keys and the zoom button's
/// face, the page box, the whole title on a click, and the page and zoom each act is left at.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ReaderHabitsTests : IDisposable
{
    private const string LawPath = "dokumenty/112.pdf";
    private const string LawName = "112. Ustawa – Prawo budowlane";

    public ReaderHabitsTests() => Forget();

    public void Dispose() => Forget();

    private static void Forget()
    {
        ReaderPositions.Flush().Wait(TimeSpan.FromSeconds(60));
        var folder = Path.GetDirectoryName(ReaderPositions.filePath)!;
        foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(ReaderPositions.filePath) + "*")) File.Delete(file);
    }

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PdfViewer Viewer => Reader.documentViewer!;

    /// <summary>Opens the act as a result row does and waits until it is shown and any remembered place is put back.</summary>
    private static void OpenLaw(AppHost app)
    {
        Reader.Open(app.Main, app.Main.OnBack, [LawPath, LawName]);
        app.Host.WaitUntil(() => Viewer.Document != null && !Viewer.IsLoading, "the act loads");
        // The remembered place is read off the frame loop: wait until it is put back.
        app.Host.WaitUntil(() => !Reader.IsRestoringPosition, "the remembered place put back");
        app.Host.RunFor(0.9);
    }

    private static void Close(AppHost app)
    {
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.True(ReaderPositions.Pending.Wait(TimeSpan.FromSeconds(60)), "the position is written");
    }

    private static string ZoomFace => Reader.scaleButtonImg!.Sprite switch
    {
        TextSprite t => t.Text,
        var s => s?.Name ?? "",
    };

    [Fact]
    public void The_zoom_button_shows_the_zoom_keys_and_the_wheel_give_and_Ctrl_0_brings_back_the_width()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        float fit = Viewer.TargetZoom;
        Assert.Same(Reader.oneScale, Reader.scaleButtonImg!.Sprite);

        app.Host.PressKey(Key.Plus, control: true);
        app.Host.PressKey(Key.Plus, control: true);
        app.Host.RunFor(0.3);
        Assert.Equal(fit * 1.25f * 1.25f, Viewer.TargetZoom, 3);
        Assert.Equal("1,6×", ZoomFace);

        // Ctrl+wheel to 1.5 times: the button's own step face, and the step follows.
        app.Host.PressKey(Key.Zero, control: true);
        app.Host.RunFor(0.3);
        Assert.Same(Reader.oneScale, Reader.scaleButtonImg.Sprite);
        Reader.Scale();
        app.Host.RunFor(0.3);
        Assert.Same(Reader.oneHalfScale, Reader.scaleButtonImg.Sprite);
        app.Host.Wheel(Viewer.Transform.WorldRect.Center, 1, control: true);
        app.Host.RunFor(0.3);
        Assert.Equal("1,8×", ZoomFace);   // 1.5 × 1.2
        app.Host.PressKey(Key.Zero, control: true);
        app.Host.RunFor(0.3);
        Assert.Equal(fit, Viewer.TargetZoom, 3);
        Assert.Same(Reader.oneScale, Reader.scaleButtonImg.Sprite);
        Assert.Equal(PDFActView.ZoomScale.one, Reader.scale);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Ctrl_G_goes_to_a_typed_page_and_Home_and_End_to_the_ends()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        int last = Viewer.PageCount - 1;
        Assert.True(last >= 3, $"the act has {last + 1} pages");

        app.Host.PressKey(Key.G, control: true);
        app.Host.Type("3", Key.Enter);
        app.Host.Frame();
        Assert.Equal(2, Viewer.CurrentPage);
        app.Host.PressKey(Key.End);
        Assert.Equal(last, Viewer.CurrentPage);
        app.Host.PressKey(Key.Home);
        Assert.Equal(0, Viewer.CurrentPage);
        // Escape ends the page box, and only the next one closes the reader.
        app.Host.PressKey(Key.G, control: true);
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.True(Reader.SceneObject.ActiveSelf);
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.False(Reader.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_click_on_the_title_shows_it_whole_in_the_information_popup()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);

        app.Host.Tap(Reader.titleButton!.Transform.WorldRect.Center);
        app.Host.RunFor(0.9);
        var popup = AppViewHelper.Instance!.InfoPopupView!;
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal("Ustawa – Prawo budowlane", popup.errorText!.Text);
        Assert.Equal("Tytuł aktu", popup.titleText!.Text);
    }

    [Fact]
    public void The_act_reopens_at_the_page_and_zoom_it_was_left_at_also_in_a_new_host()
    {
        using (var app = new AppHost().Started())
        {
            OpenLaw(app);
            Viewer.GoToPage(3);
            app.Host.PressKey(Key.Plus, control: true);
            app.Host.RunFor(0.3);
            float zoom = Viewer.TargetZoom;
            Close(app);
            Assert.True(File.Exists(ReaderPositions.filePath));

            OpenLaw(app);
            Assert.Equal(3, Viewer.CurrentPage);
            Assert.Equal(zoom, Viewer.TargetZoom, 3);
            Assert.Equal(PDFActView.ZoomScale.one, Reader.scale);

            // Another page at the width: kept as well.
            app.Host.PressKey(Key.Zero, control: true);
            Viewer.GoToPage(1);
            app.Host.RunFor(0.3);
            Close(app);
        }

        using var again = new AppHost(keepReaderPositions: true).Started();
        float fit;
        OpenLaw(again);
        fit = Viewer.FitWidthZoom;
        Assert.Equal(1, Viewer.CurrentPage);
        Assert.Equal(fit, Viewer.TargetZoom, 3);
        Assert.Empty(again.Host.Exceptions);
    }

    [Fact]
    public void Closing_the_window_with_an_act_open_keeps_its_page_and_zoom_for_the_next_start()
    {
        var app = new AppHost().Started();
        try
        {
            OpenLaw(app);
            Assert.True(Viewer.PageCount > 20, $"the act has {Viewer.PageCount} pages");
            Viewer.GoToPage(20);
            Reader.Scale();
            app.Host.RunFor(0.3);
            Assert.Equal((20, PDFActView.ZoomScale.one_half), (Viewer.CurrentPage, Reader.scale));
        }
        finally
        {
            // The window closes with the act in front, as the close button, Alt+F4 or a signal closes it.
            app.Dispose();
        }
        Assert.True(DataStores.Settle(TimeSpan.FromSeconds(60)), "the stores settled");
        var kept = ReaderPositions.Load(LawPath);
        Assert.Equal(20, kept?.Page);
        Assert.Equal(1.5f, kept!.Value.Scale, 3);

        using var again = new AppHost(keepReaderPositions: true).Started();
        OpenLaw(again);
        Assert.Equal(20, Viewer.CurrentPage);
        Assert.Equal(Viewer.FitWidthZoom * 1.5f, Viewer.TargetZoom, 3);
        Assert.Empty(again.Host.Exceptions);
    }

    [Fact]
    public void While_the_act_is_read_its_position_reaches_the_file_within_moments_without_closing_anything()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        Viewer.GoToPage(6);
        app.Host.Frame();

        // Written by the positions' own timer: frames keep running meanwhile, the act stays open.
        app.Host.WaitUntil(() => ReaderPositions.Load(LawPath) is { Page: 6 }, "the position written", TimeSpan.FromSeconds(60));
        Assert.True(Reader.SceneObject.ActiveSelf);

        // Only a change is written again: a page turned later replaces it.
        Viewer.GoToPage(9);
        app.Host.WaitUntil(() => ReaderPositions.Load(LawPath) is { Page: 9 }, "the next position written", TimeSpan.FromSeconds(60));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Each_unreadable_positions_file_is_kept_in_a_backup_of_its_own()
    {
        var folder = Path.GetDirectoryName(ReaderPositions.filePath)!;
        Directory.CreateDirectory(folder);
        string[] contents = ["not json at all", "[\"another\", \"broken\", \"file\"]"];
        foreach (var content in contents)
        {
            File.WriteAllText(ReaderPositions.filePath, content);
            ReaderPositions.Save(LawPath, new ReaderPosition(2, 1));
            Assert.Equal(new ReaderPosition(2, 1), ReaderPositions.Load(LawPath));
        }

        var backups = Directory.EnumerateFiles(folder, Path.GetFileName(ReaderPositions.filePath) + ".unreadable*").Order().ToList();
        Assert.Equal(2, backups.Count);
        Assert.Equal(contents.Order(), backups.Select(File.ReadAllText).Order());
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"acts\": {\"dokumenty/112.pdf\": {\"page\": \"three\", \"scale\": -4}}}")]
    [InlineData("{\"acts\": {\"dokumenty/112.pdf\": {\"page\": 99999, \"scale\": 1e30}}}")]
    public void A_bad_positions_file_opens_the_act_and_is_never_a_crash(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ReaderPositions.filePath)!);
        File.WriteAllText(ReaderPositions.filePath, content);
        using var app = new AppHost(keepReaderPositions: true).Started();
        OpenLaw(app);
        Assert.InRange(Viewer.CurrentPage, 0, Viewer.PageCount - 1);
        Assert.InRange(Viewer.TargetZoom, Viewer.MinZoom, Viewer.MaxZoom);

        // Leaving the act writes a good file again; an unreadable one is kept aside, not overwritten.
        Viewer.GoToPage(2);
        app.Host.Frame();
        Close(app);
        var kept = ReaderPositions.Load(LawPath);
        Assert.NotNull(kept);
        Assert.Equal(2, kept.Value.Page);
        Assert.True(kept.Value.Scale > 0);
        Assert.Empty(app.Host.Exceptions);
    }
}
