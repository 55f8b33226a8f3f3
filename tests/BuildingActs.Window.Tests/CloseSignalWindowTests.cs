using System.Diagnostics;
using BuildingActs.Engine.Raylib.Tests;

namespace BuildingActs.Window.Tests;

/// <summary>
/// The program asked to end by SIGTERM, as a session's logout asks it, while an act is open at page 21
/// and 1,5×: the window closes as by its close button, and the act's place is kept for the next start.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CloseSignalWindowTests(VirtualDisplay display)
{
    private const string LawPath = "dokumenty/112.pdf";

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static IEnumerable<object?> Script(AppWindow w, List<string> reached)
    {
        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in w.OpenActByNumber("112.")) yield return s;
        if (Reader.documentViewer?.Document is null) yield break; // the checks below say what is missing
        foreach (var s in w.Wait(1.0)) yield return s;
        Reader.documentViewer.GoToPage(20);
        Reader.Scale();
        foreach (var s in w.Wait(0.5)) yield return s;
        reached.Add($"page {Reader.documentViewer.CurrentPage + 1} at {Reader.scale}");

        using (var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", Environment.ProcessId.ToString()]) { UseShellExecute = false })!)
            kill.WaitForExit();
        reached.Add("signalled");
        // The loop ends within a frame or two of the signal; the script runs out only if it never does.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline) yield return null;
        reached.Add("the window stayed open");
    }

    [SkippableFact]
    public void SIGTERM_with_an_act_open_closes_the_window_and_keeps_the_acts_page_and_zoom()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "SIGTERM is a POSIX signal.");
        var reached = new List<string>();
        var app = new AppWindow();

        Assert.Equal(0, app.Run(w => Script(w, reached)));

        Assert.Equal(["page 21 at one_half", "signalled"], reached);
        Assert.True(app.Scene.Clock.FrameCount < AppWindow.FrameLimit, "the loop ran to its frame limit");
        Assert.Empty(app.Exceptions);
        Assert.True(ReaderPositions.Flush().Wait(TimeSpan.FromSeconds(60)), "the position is written");
        var kept = ReaderPositions.Load(LawPath);
        Assert.Equal(20, kept?.Page);
        Assert.Equal(1.5f, kept!.Value.Scale, 3);
    }
}
