using System.Diagnostics;
using System.Numerics;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Runs a scene in a desktop window: opens the window, runs frames until it is closed (by its close
/// button or the window manager, by a signal asking the program to end, or at a check run's frame
/// limit), keeps the window's place, closes the scene, then tears everything down. Returns the process exit code.
/// </summary>
public static class RaylibWindow
{
    public static int Run(WindowOptions options, Func<IInputSource, IApplicationServices, Scene> makeScene) =>
        Run(options, makeScene, HostEnvironment.Process);

    internal static int Run(WindowOptions options, Func<IInputSource, IApplicationServices, Scene> makeScene,
                            HostEnvironment environment)
    {
        if (CheckRun.FromEnvironment(options, environment.Variable, out var badSetting) is not { } check)
        {
            environment.Error.WriteLine(badSetting);
            return 2;
        }
        var services = new RaylibApplicationServices();
        var input = new RaylibInput();
        // Made beside the display check and the window's opening, where the options allow it.
        var making = options.MakeSceneWhileOpening ? Task.Run(() => MakeAndCollect(makeScene, input, services)) : null;
        if (DisplayCheck.Problem(options, environment, out var display) is { } noDisplay)
        {
            environment.Error.WriteLine(noDisplay);
            Discard(making);
            return 1;
        }
        // From here on a request to end closes the window instead of killing the process.
        using var signals = CloseSignals.Register();
        // A check run opens at the given size and keeps nothing, so its screenshots do not depend on past runs.
        if (check.FrameLimit > 0) options = options with { PlacementFile = null };
        FrameTimesFile? frameTimes = null;
        if (check.FrameTimesPath is { } timesPath && (frameTimes = FrameTimesFile.Create(timesPath, out var notWritable)) is null)
        {
            display?.Dispose();
            environment.Error.WriteLine(notWritable);
            Discard(making);
            return 2;
        }
        // The display check's connection is let go only once the window holds its own.
        using (display)
        {
            if (!OpenWindow(options, environment))
            {
                frameTimes?.Dispose();
                Discard(making);
                return 1;
            }
        }

        RaylibRenderer? renderer = null;
        try
        {
            input.Attach();
            var scene = making?.GetAwaiter().GetResult() ?? makeScene(input, services);
            renderer = new RaylibRenderer(scene.Log);
            scene.Renderer = renderer;
            signals.Wake(scene);
            using var memory = check.MemoryReportPath is { } memoryPath ? new MemoryReportFile(memoryPath, renderer) : null;
            RunFrames(scene, renderer, input, services, check, options, signals, frameTimes);
            WindowPlacing.Keep(options, scene.Log);
            scene.Unload();
        }
        finally
        {
            frameTimes?.Dispose();
            renderer?.Dispose();
            CloseWindow();
        }
        if (renderer?.CaptureError is { } notSaved)
        {
            // A check run that asked for its last frame and did not get it has failed.
            environment.Error.WriteLine($"{options.Title} could not save the screenshot: {notSaved}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Makes the scene on a worker, then collects the young garbage of making it there too: the frame
    /// loop's thread is in the window library meanwhile, so the first frame does not pause for it.
    /// </summary>
    private static Scene MakeAndCollect(Func<IInputSource, IApplicationServices, Scene> makeScene, IInputSource input,
                                        IApplicationServices services)
    {
        var scene = makeScene(input, services);
        GC.Collect(0);
        return scene;
    }

    /// <summary>A scene made for a window that did not open is unloaded, so nothing it started outlives the run.</summary>
    private static void Discard(Task<Scene>? making)
    {
        if (making == null) return;
        try { making.GetAwaiter().GetResult().Unload(); }
        catch (Exception e) { DiagnosticLog.Shared.Exception(e, "making the scene of a window that did not open"); }
    }

    private static bool OpenWindow(WindowOptions options, HostEnvironment environment)
    {
        bool created;
        try { created = environment.Platform.CreateWindow(options); }
        catch (DllNotFoundException e)
        {
            environment.Error.WriteLine($"{options.Title} could not open its window: a native library is missing ({FirstLine(e.Message)}).");
            return false;
        }
        if (!created)
        {
            // raylib has already cleaned up after a failed start; its own warnings say which step failed.
            environment.Error.WriteLine(DisplayCheck.WindowRefused(options, environment.Variable));
            return false;
        }
        // A window at a fixed size (a check run's) keeps that size, whatever the minimum.
        bool placed = options.PlacementFile != null;
        SetWindowMinSize(placed ? options.MinWidth : Math.Min(options.MinWidth, options.Width),
                         placed ? options.MinHeight : Math.Min(options.MinHeight, options.Height));
        if (placed) WindowPlacing.Restore(options, DiagnosticLog.Shared);
        SetTargetFPS(options.TargetFps);
        SetExitKey(KeyboardKey.Null); // Escape is the application's back key
        return true;
    }

    /// <summary>
    /// Runs and draws frames while the scene moves; while it is at rest, draws nothing and waits
    /// (<see cref="WindowRest"/>). A check run's frame count is kept in frame periods, rested or drawn,
    /// so it ends on time and its last frame is drawn; a frame held unshown counts as one frame.
    /// </summary>
    private static void RunFrames(Scene scene, RaylibRenderer renderer, RaylibInput input,
                                  RaylibApplicationServices services, CheckRun check, WindowOptions options,
                                  CloseSignals signals, FrameTimesFile? frameTimes)
    {
        var timer = options.FrameTimer ?? new RealFrameTimer();
        int targetFps = options.TargetFps;
        var rest = new WindowRest(input, targetFps);
        var trim = new RestTrim();
        // A frame that shows nothing new while a routine waits for frame ends (the start's waits) is
        // held, so the routine's next step comes a frame later at once, not a frame period later.
        var tasks = scene.Tasks;
        renderer.MayHold = () => tasks.WaitsForFrameEnd;
        for (int frame = 1; ; frame++)
        {
            bool last = WindowShouldClose() || signals.CloseAsked || (check.FrameLimit > 0 && frame >= check.FrameLimit);
            if (last)
            {
                services.IsRunning = false;
                if (check.ScreenshotPath != null) renderer.CaptureNextFrame(check.ScreenshotPath);
            }

            // A resize only changes the screen size; the UI lays itself out again.
            scene.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());
            int rendered = renderer.FramesRendered + renderer.FramesHeld;
            long started = Stopwatch.GetTimestamp(), presented = renderer.PresentTicks;
            scene.RunFrame(timer.NextFrameDuration());
            // The window's events are polled when a frame ends, so a frame nobody drew is drawn here.
            if (renderer.FramesRendered + renderer.FramesHeld == rendered) renderer.Render(scene.DrawList);
            frameTimes?.Add(Stopwatch.GetTimestamp() - started - (renderer.PresentTicks - presented), scene.FrameMark);

            if (last) return;
            if (!scene.IsAtRest) continue;
            trim.AtRest();
            // A check run counts the frame periods rested too, so it ends on time.
            int framesLeft = check.FrameLimit > 0 ? Math.Max(1, check.FrameLimit - frame - 1) : 0;
            int rested = rest.Wait(scene, framesLeft);
            if (check.FrameLimit > 0) frame += Math.Min(rested, framesLeft);
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
