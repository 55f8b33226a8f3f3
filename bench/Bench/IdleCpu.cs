using System.Diagnostics;
using System.Runtime.InteropServices;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;
using BuildingActs.Scenes;

namespace BuildingActs.Bench;

/// <summary>
/// What the real program costs while its window shows a still screen, in percent of one core:
/// process CPU time over 10 s of wall time at rest. The main screen is the program itself, started
/// and left alone; an open act is the program's scene in a window of this process, driven to open
/// an act by scripted input. Both on the display in DISPLAY, or on a private Xvfb server.
/// </summary>
public static class IdleCpu
{
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(10);

    public static void Run(Report report)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        using var server = string.IsNullOrEmpty(display) ? Xvfb.Start() : null;
        display = server?.Name ?? display;
        if (string.IsNullOrEmpty(display))
        {
            Console.Error.WriteLine("ui.idle_cpu_percent: no display and no Xvfb (apt-get install xvfb); not measured.");
            return;
        }
        report.Figure("ui.idle_cpu_percent", MainScreenPercent(display));
        report.Figure("ui.idle_reader_cpu_percent", ReaderPercent(display));
    }

    private static double MainScreenPercent(string display)
    {
        var data = Directory.CreateTempSubdirectory("bench-idle-");
        var info = new ProcessStartInfo(Program())
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.Environment["DISPLAY"] = display;
        info.Environment[AppEnvironment.DataVariable] = data.FullName;
        using var app = Process.Start(info)!;
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            if (app.WaitForExit(StartUp)) throw new InvalidOperationException($"The program ended during start-up (exit code {app.ExitCode}).");
            app.Refresh();
            var cpuBefore = app.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            if (app.WaitForExit(Measured)) throw new InvalidOperationException($"The program ended while measured (exit code {app.ExitCode}).");
            app.Refresh();
            return (app.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit(5000);
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Opens the first act a number search for "12." finds, as a user would, then leaves the window
    /// alone; the window closes itself at the check run's frame limit, kept in frame periods.
    /// </summary>
    private static double ReaderPercent(string display)
    {
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        var data = Directory.CreateTempSubdirectory("bench-idle-");
        Environment.SetEnvironmentVariable(AppEnvironment.DataVariable, data.FullName);
        Environment.SetEnvironmentVariable(AppEnvironment.FramesVariable, (60 * 30).ToString());
        Environment.SetEnvironmentVariable(AppEnvironment.ScreenshotVariable, null);
        Task<double>? measured = null;
        try
        {
            RaylibWindow.Run(AppEnvironment.Window, (input, services) =>
            {
                var script = new ScriptedUser(input);
                var scene = new Scene(script, new Resources(AppEnvironment.ResourcesRoot), services);
                AppScene.Build(scene);
                script.Start(scene, OpenAnAct(script, scene), () => measured = Task.Run(MeasureThisProcess));
                return scene;
            });
        }
        finally
        {
            data.Delete(recursive: true);
            Environment.SetEnvironmentVariable(AppEnvironment.FramesVariable, null);
        }
        if (measured is not { IsCompletedSuccessfully: true })
        {
            Console.Error.WriteLine("ui.idle_reader_cpu_percent: the act did not open, or the window closed before the measurement ended.");
            return double.NaN;
        }
        return measured.Result;
    }

    private static double MeasureThisProcess()
    {
        Thread.Sleep(Settle); // the slide-in and the first renders
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(Measured);
        process.Refresh();
        return (process.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
    }

    private static IEnumerable<object?> OpenAnAct(ScriptedUser user, Scene scene)
    {
        var main = () => AppViewHelper.Instance?.MainView;
        while (main() is not { } m || !m.SceneObject.ActiveSelf || m.GetComponent<PopupWindow>()!.IsAnimating) yield return null;
        foreach (var s in Frames(20)) yield return s;
        foreach (var s in user.Tap(scene.Find("NumberToggle")!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in user.Tap(scene.Find("SearchBox")!.Transform.WorldRect.Center)) yield return s;
        user.Input.Enqueue(i => i.TypedText = "12.");
        user.Input.Enqueue(i => i.SetKeyDown(Key.Enter));
        foreach (var s in user.Played()) yield return s;
        SceneObject? row = null;
        for (int frame = 0; frame < 600 && row == null; frame++)
        {
            yield return null;
            row = main()!.SceneObject.Find("Results")!.Find("Content")!.Children.FirstOrDefault(c => c.ActiveSelf);
        }
        if (row == null) yield break;
        foreach (var s in Frames(20)) yield return s; // the list settles where a tap finds it
        foreach (var s in user.Tap(row.Transform.WorldRect.Center)) yield return s;
        while (AppViewHelper.Instance!.PDFActView?.documentViewer is not { Document: not null, IsLoading: false }) yield return null;
    }

    private static IEnumerable<object?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>
    /// The window's input with a script's laid over it. The script steps once a frame and keeps the
    /// scene awake while it runs; when it ends the scene is left alone and <c>done</c> is called.
    /// </summary>
    private sealed class ScriptedUser(IInputSource window) : IInputSource
    {
        private Scene? _scene;
        private IEnumerator<object?>? _steps;
        private Action? _done;

        public ScriptedInput Input { get; } = new();

        public void Start(Scene scene, IEnumerable<object?> steps, Action done)
        {
            _scene = scene;
            _steps = steps.GetEnumerator();
            _done = done;
        }

        public IEnumerable<object?> Tap(System.Numerics.Vector2 at)
        {
            Input.PointerDown(at);
            Input.PointerUp(at);
            return Played();
        }

        public IEnumerable<object?> Played()
        {
            while (Input.Pending > 0) yield return null;
        }

        public void Sample(InputState state)
        {
            window.Sample(state);
            if (_steps == null) return;
            if (_steps.MoveNext())
            {
                _scene!.KeepAwake();
                Input.Sample(state);
                return;
            }
            _steps = null;
            if (AppViewHelper.Instance?.PDFActView?.documentViewer is { Document: not null }) _done?.Invoke();
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>The program built next to the benchmarks (a project reference copies it here).</summary>
    private static string Program()
    {
        var path = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "BuildingActs.exe" : "BuildingActs");
        if (!File.Exists(path)) throw new FileNotFoundException("The program is not next to the benchmarks.", path);
        return path;
    }

    /// <summary>
    /// A private Xvfb server on a free display number. It holds a connection of its own for its
    /// whole life, so the server (started with -terminate) never resets between its clients.
    /// </summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process _process;
        private readonly nint _connection;

        private Xvfb(Process process, string name, nint connection)
        {
            _process = process;
            _connection = connection;
            Name = name;
        }

        public string Name { get; }

        public static Xvfb? Start()
        {
            if (!OperatingSystem.IsLinux()) return null;
            var program = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
                .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);
            if (program == null) return null;
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd 1: the server takes the first free display number and writes it to standard output.
            foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int number)
                && XOpenDisplay(":" + number) is var connection && connection != 0)
                return new Xvfb(process, ":" + number, connection);
            if (!process.HasExited) process.Kill();
            process.Dispose();
            return null;
        }

        public void Dispose()
        {
            XCloseDisplay(_connection);
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(5000);
            _process.Dispose();
        }

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
        private static extern nint XOpenDisplay(string name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);
    }
}
