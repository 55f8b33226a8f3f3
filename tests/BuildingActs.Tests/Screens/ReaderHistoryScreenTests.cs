using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.Screens;

/// <summary>Back and forward inside the reader on the real scene: jumps within an act and to another,
/// walked with the back and forward keys; the back key closes the reader once there is nowhere to go back to.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ReaderHistoryScreenTests
{
    private const string Act1 = "dokumenty/1.pdf";
    private const string Name1 = "1. Rozporządzenie w sprawie warunków technicznych obiektów, część 1";
    private const string Act2 = "dokumenty/2.pdf";
    private const string Name2 = "2. Rozporządzenie w sprawie warunków technicznych obiektów, część 2";

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PdfViewer Viewer => Reader.documentViewer!;

    private static AppHost OpenAct()
    {
        var app = new AppHost().Started();
        Reader.Open(app.Main, app.Main.OnBack, [Act1, Name1]);
        Settle(app);
        return app;
    }

    private static void Settle(AppHost app)
    {
        app.Host.WaitUntil(() => Viewer.Document != null && !Viewer.IsLoading && !Reader.IsRestoringPosition, "the act loads");
        app.Host.Frame(2);
        // Until it has slid in, the reader is not in front and the keys are not its own.
        app.Host.RunFor(0.9);
    }

    private static (string Act, int Page) Place() => (Reader.path, Viewer.TopOfView.Page);

    [Fact]
    public void Jumps_in_an_act_and_to_another_are_walked_back_and_forward_with_the_keys()
    {
        using var app = OpenAct();
        Reader.JumpToPage(5);
        app.Host.Frame();
        Reader.OpenActAt(Act2, Name2, 3);
        Settle(app);
        Assert.Equal((Act2, 3), Place());
        Reader.JumpToPage(7);
        app.Host.Frame();

        var walked = new List<(string, int)>();
        foreach (bool back in new[] { true, true, true, false, false, false })
        {
            if (back) app.Host.PressFullBack();
            else app.Host.PressForward();
            Settle(app);
            walked.Add(Place());
        }
        Assert.Equal([(Act2, 3), (Act1, 5), (Act1, 0), (Act1, 5), (Act2, 3), (Act2, 7)], walked);
        Assert.Equal(Name2, Reader.pdfName);
        Assert.True(Reader.SceneObject.ActiveInHierarchy);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void The_back_key_goes_back_while_there_is_history_then_closes_the_reader_and_Escape_closes_it_at_once()
    {
        using var app = OpenAct();
        // The go-to box's page moves are jumps too.
        app.Host.PressKey(Key.G, control: true);
        app.Host.Type("4", Key.Enter);
        app.Host.WaitUntil(() => !Reader.goToPanel!.IsFinding, "the box went to the page");
        app.Host.Frame();
        Assert.Equal(3, Viewer.TopOfView.Page);

        app.Host.PressFullBack();
        Settle(app);
        Assert.Equal(0, Viewer.TopOfView.Page);
        Assert.True(Reader.SceneObject.ActiveInHierarchy);

        app.Host.PressFullBack();
        app.Host.RunFor(0.9);
        Assert.False(Reader.SceneObject.ActiveInHierarchy);

        // Opened again, the walk starts afresh; Escape closes the reader even with somewhere to go back to.
        Reader.Open(app.Main, app.Main.OnBack, [Act1, Name1]);
        Settle(app);
        Assert.False(Reader.CanGoBack);
        Reader.JumpToPage(6);
        app.Host.Frame();
        Assert.True(Reader.CanGoBack);
        app.Host.PressBack();
        app.Host.RunFor(0.9);
        Assert.False(Reader.SceneObject.ActiveInHierarchy);
        Assert.Empty(app.Host.Exceptions);
    }
}
