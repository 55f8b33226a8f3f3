namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// Runs the real window host for a few frames with a draw-stage system that builds each frame's
/// draw list through a test's callback and renders it, as the UI's draw stage does.
/// </summary>
internal sealed class WindowRun
{
    public static string ScreenshotFolder { get; } = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public static string ScreenshotPath(string name)
    {
        Directory.CreateDirectory(ScreenshotFolder);
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        File.Delete(path);
        return path;
    }

    /// <summary>A window as an application would name it; the names are the test's own.</summary>
    public static WindowOptions Options { get; } = new()
    {
        Title = "Probe", VirtualDisplayCommand = "xvfb-run -a probe", FramesVariable = "PROBE_FRAMES", ScreenshotVariable = "PROBE_SCREENSHOT",
        FrameTimesVariable = "PROBE_FRAME_TIMES",
    };

    /// <summary>Frames that may load fonts and textures before a frame is at rest.</summary>
    public const int WarmUpFrames = 3;

    public DiagnosticLog Log { get; } = DiagnosticLog.InMemory();

    /// <summary>Every frame is run and drawn (the default), or the window may rest while the scene is still.</summary>
    public bool KeepAwake { get; init; } = true;

    /// <summary>The scene is made on a worker while the window opens (<see cref="WindowOptions.MakeSceneWhileOpening"/>).</summary>
    public bool MakeSceneWhileOpening { get; init; }

    /// <summary>The window's input, as the scene was made with it, and the thread it was made on.</summary>
    public IInputSource? Input { get; private set; }
    public int MadeOnThread { get; private set; }

    /// <summary>Bytes allocated by the renderer in the frames after the warm-up.</summary>
    public long AllocatedWhileRendering { get; private set; }
    public string Errors { get; private set; } = "";

    /// <summary>Runs the frames; <paramref name="draw"/> gets the scene, its list (cleared) and the frame number from 1.</summary>
    public int Run(int frames, Action<Scene, DrawList, int> draw, string? screenshot = null,
                   Action<Scene, int>? afterRender = null, string? frameTimes = null)
    {
        var variables = new Dictionary<string, string?>
        {
            ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY"),
            [Options.FramesVariable!] = frames.ToString(),
            [Options.ScreenshotVariable!] = screenshot,
            [Options.FrameTimesVariable!] = frameTimes,
        };
        var errors = new StringWriter();
        int code = RaylibWindow.Run(Options with { MakeSceneWhileOpening = MakeSceneWhileOpening }, (input, services) =>
        {
            Input = input;
            MadeOnThread = Environment.CurrentManagedThreadId;
            var scene = new Scene(input, services: services, log: Log);
            scene.AddSystem(FrameStage.Draw, new DrawStage(this, draw, afterRender));
            return scene;
        }, new HostEnvironment(name => variables.GetValueOrDefault(name), errors));
        Errors = errors.ToString();
        return code;
    }

    private sealed class DrawStage(WindowRun run, Action<Scene, DrawList, int> draw, Action<Scene, int>? afterRender) : IFrameSystem
    {
        private int _frame;

        public void RunFrame(Scene scene)
        {
            if (run.KeepAwake) scene.KeepAwake();
            _frame++;
            scene.DrawList.Clear();
            draw(scene, scene.DrawList, _frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Renderer!.Render(scene.DrawList);
            if (_frame > WarmUpFrames) run.AllocatedWhileRendering += GC.GetAllocatedBytesForCurrentThread() - before;
            afterRender?.Invoke(scene, _frame);
        }
    }
}
