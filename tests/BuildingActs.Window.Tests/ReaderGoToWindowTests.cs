using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;

namespace BuildingActs.Window.Tests;

/// <summary>
/// The reader's go-to box in the real window: opened with Ctrl+G, an article the act lacks said
/// under the field ("reader-goto-missing.png"), then an article found with its heading highlighted
/// ("reader-goto.png").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReaderGoToWindowTests(VirtualDisplay display)
{
    private sealed record State(string Path, Rect Message, int Page, bool Current);

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static IEnumerable<object?> GoTo(AppWindow w, string text)
    {
        foreach (var s in w.Press(Key.G, control: true)) yield return s;
        foreach (var s in w.Type(text, enter: true)) yield return s;
        foreach (var s in w.Until(() => !Reader.goToPanel!.IsFinding)) yield return s;
        foreach (var s in w.Wait(0.8)) yield return s;
    }

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.OpenActByNumber("112.")) yield return s;
        if (Reader.documentViewer?.Document is null) yield break; // the checks below say what is missing
        foreach (var s in w.Wait(1.0)) yield return s;
        var viewer = Reader.documentViewer;

        foreach (var s in GoTo(w, "art 500")) yield return s;
        states["reader-goto-missing"] = new State(w.Capture("reader-goto-missing"), Reader.goToPanel!.messageText!.Transform.WorldRect, viewer.CurrentPage, false);
        yield return null;

        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in GoTo(w, "Art. 12")) yield return s;
        bool painted = viewer.CurrentHit is { Page: 2 };
        states["reader-goto"] = new State(w.Capture("reader-goto"), default, viewer.CurrentPage, painted);
        yield return null;
    }

    [SkippableFact]
    public void The_go_to_box_says_what_the_act_lacks_and_takes_the_viewer_to_a_highlighted_heading()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, State>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, states), states.Keys);
        var missing = states["reader-goto-missing"];
        Assert.True(Screenshot.Load(missing.Path).InkRect(missing.Message) is { Width: > 150 }, "the message does not show");
        var found = states["reader-goto"];
        Assert.True(found.Current, "the heading is not the current hit");
        Assert.Equal(2, found.Page);
    }
}
