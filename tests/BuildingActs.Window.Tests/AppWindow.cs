using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>raylib keeps one window per process: these tests run one at a time, on one display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}

/// <summary>
/// The application as its program runs it (the real window, its input and services, the shipped
/// library), with a script that plays the user: each frame the window's input is read, then the
/// script takes its next step and its queued input is laid over the window's. Frames advance the
/// clock by a fixed step, so what the script sees in a frame does not depend on the machine's speed.
/// </summary>
internal sealed class AppWindow
{
    /// <summary>Frames after which the window closes even if the script has not finished.</summary>
    internal const int FrameLimit = 3000;

    public static string ScreenshotFolder { get; } = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public static string ShippedResources { get; } = Path.Combine(RepositoryRoot(), "src", "BuildingActs", "Resources");

    public DiagnosticLog Log { get; } = DiagnosticLog.InMemory();
    public ScriptedInput Input { get; } = new();
    public Scene Scene { get; private set; } = null!;
    public bool Finished { get; private set; }

    /// <summary>Lines of the log that report an exception.</summary>
    public IEnumerable<string> Exceptions => Log.Lines.Where(l => l.StartsWith("Exception in ", StringComparison.Ordinal));

    /// <summary>Runs the program with the script, in a window of <paramref name="size"/> when given; returns the host's exit code.</summary>
    public int Run(Func<AppWindow, IEnumerable<object?>> script, (int Width, int Height)? size = null)
    {
        Environment.SetEnvironmentVariable(AppEnvironment.ResourcesVariable, ShippedResources);
        Environment.SetEnvironmentVariable(AppEnvironment.FramesVariable, FrameLimit.ToString());
        Environment.SetEnvironmentVariable(AppEnvironment.ScreenshotVariable, null);
        Directory.CreateDirectory(ScreenshotFolder);
        // Each run starts with no remembered places, so no act reopens where an earlier test left it.
        ReaderPositions.Flush().Wait(TimeSpan.FromSeconds(60));
        if (File.Exists(ReaderPositions.filePath)) File.Delete(ReaderPositions.filePath);
        int code;
        try
        {
            // A fixed frame step: a slide or a fade is as far along in a given frame on a busy machine as on an idle one.
            var options = AppEnvironment.Window with { FrameTimer = new ManualFrameTimer() };
            if (size is var (width, height)) options = options with { Width = width, Height = height };
            code = RaylibWindow.Run(options, (input, services) =>
            {
                var steps = script(this).GetEnumerator();
                Scene = new Scene(new Scripted(this, input, steps), new Resources(AppEnvironment.ResourcesRoot, Log), services, Log);
                AppScene.Build(Scene);
                return Scene;
            });
        }
        catch (ScriptFinished)
        {
            code = 0;
        }
        finally
        {
            // The host closed its window on the way out. The scene is unloaded here too, so a script
            // that failed leaves no screen registry behind to spoil the next test's scene.
            Scene?.Unload();
            MenuTab.OnOpen = null;
            MenuTab.OnClose = null;
        }
        return code;
    }

    /// <summary>
    /// Runs the program with the script and checks that the script ran to its end with no exception
    /// logged; <paramref name="reached"/> (read afterwards) names how far a script that stopped got.
    /// </summary>
    public void RunToEnd(Func<AppWindow, IEnumerable<object?>> script, IEnumerable<string> reached, (int Width, int Height)? size = null)
    {
        Assert.Equal(0, Run(script, size));
        Assert.True(Finished, $"The script did not finish; it got to: {string.Join(", ", reached)}.");
        Assert.Empty(Exceptions);
    }

    /// <summary>Saves the frame being made now; answers the file's path.</summary>
    public string Capture(string name)
    {
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        File.Delete(path);
        ((RaylibRenderer)Scene.Renderer!).CaptureNextFrame(path);
        return path;
    }

    /// <summary>Script steps: a press and release at a screen point, played.</summary>
    public IEnumerable<object?> Tap(Vector2 at)
    {
        Input.PointerDown(at);
        Input.PointerUp(at);
        return Played();
    }

    /// <summary>Script steps: a tap at the middle of the scene's object of that name.</summary>
    public IEnumerable<object?> Tap(string name) => Tap(Scene.Find(name)!.Transform.WorldRect.Center);

    /// <summary>Script steps: a key pressed, with Ctrl when asked, played.</summary>
    public IEnumerable<object?> Press(Key key, bool control = false)
    {
        Input.Enqueue(i =>
        {
            i.SetKeyDown(key);
            if (control) i.Control = true;
        });
        return Played();
    }

    /// <summary>Script steps: text typed into the field with the focus, then Enter when asked, played.</summary>
    public IEnumerable<object?> Type(string text, bool enter = false)
    {
        Input.Enqueue(i => i.TypedText = text);
        if (enter) Input.Enqueue(i => i.SetKeyDown(Key.Enter));
        return Played();
    }

    /// <summary>Script steps: wait until the main screen has slid in, and a moment more.</summary>
    public IEnumerable<object?> MainScreenShown()
    {
        // Shown means slid all the way in: the screen is active before start-up opens it, and idle then too.
        foreach (var s in Until(() => AppViewHelper.Instance?.MainView is { } m && m.SceneObject.ActiveSelf
                                      && !m.GetComponent<PopupWindow>()!.IsAnimating
                                      && MathF.Abs(m.SceneObject.Find("Panel")!.Transform.WorldRect.Center.X - Scene.ScreenSize.X / 2) < 0.5f)) yield return s;
        foreach (var s in Wait(0.3)) yield return s;
    }

    /// <summary>
    /// Script steps: search the act by its number on the main screen and tap its row, then wait until
    /// the reader has it loaded. Stops early when no row is found (the test's checks say what is missing).
    /// </summary>
    public IEnumerable<object?> OpenActByNumber(string number)
    {
        foreach (var s in Tap("NumberToggle")) yield return s;
        foreach (var s in Tap("SearchBox")) yield return s;
        foreach (var s in Type(number, enter: true)) yield return s;
        foreach (var s in Wait(0.3)) yield return s;
        var row = AppViewHelper.Instance!.MainView!.SceneObject.Find("Results")!.Find("Content")!.Children.FirstOrDefault(c => c.ActiveSelf);
        if (row == null) yield break;
        foreach (var s in Tap(row.Transform.WorldRect.Center)) yield return s;
        var reader = AppViewHelper.Instance!.PDFActView!;
        foreach (var s in Until(() => reader.documentViewer is { Document: not null, IsLoading: false })) yield return s;
    }

    /// <summary>Script steps: wait until the queued input has been played.</summary>
    public IEnumerable<object?> Played()
    {
        while (Input.Pending > 0) yield return null;
    }

    /// <summary>Script steps: wait for that many seconds of the frame clock.</summary>
    public IEnumerable<object?> Wait(double seconds)
    {
        double end = Scene.Clock.NowPrecise + seconds;
        while (Scene.Clock.NowPrecise < end) yield return null;
    }

    /// <summary>Script steps: wait until the condition holds.</summary>
    public IEnumerable<object?> Until(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    /// <summary>Ends the window's frame loop from inside a frame, so a finished script does not wait for the frame limit.</summary>
    private sealed class ScriptFinished : Exception;

    private sealed class Scripted(AppWindow run, IInputSource window, IEnumerator<object?> steps) : IInputSource
    {
        public void Sample(InputState state)
        {
            // The script steps once a frame, so the window may not rest while it runs.
            run.Scene.KeepAwake();
            window.Sample(state);
            if (!steps.MoveNext())
            {
                run.Finished = true;
                throw new ScriptFinished();
            }
            run.Input.Sample(state);
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BuildingActs.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (BuildingActs.slnx) is not above the test output.");
    }
}
