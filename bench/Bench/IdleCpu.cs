using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using BuildingActs.Engine;
using BuildingActs.FullText;
using BuildingActs.Engine.Raylib;
using BuildingActs.Scenes;
using Microsoft.Data.Sqlite;

namespace BuildingActs.Bench;

/// <summary>
/// What the real program costs while its window shows a still screen, in percent of one core:
/// process CPU time over 10 s of wall time at rest. The main screen is the program itself, started
/// on a data folder whose full-text index is already built and left alone; an open act is the
/// program's scene in a window of this process, driven to open an act by scripted input. Both on
/// the display in DISPLAY, or on a private Xvfb server. Then the first run, on a fresh data folder:
/// the program's CPU use while it builds the index (its text workers' too), and its longest frame meanwhile; then the
/// reader's resident memory (<see cref="ReaderMemory"/>).
/// </summary>
public static class IdleCpu
{
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan BuildTimeOut = TimeSpan.FromMinutes(10);
    private const double FramePeriodMs = 1000.0 / 60;
    // Only the reader's resident memory, for a quick look: BUILDINGACTS_BENCH_UI_MEMORY=1.
    private const string ReaderMemoryVariable = "BUILDINGACTS_BENCH_UI_MEMORY";
    public static bool ReaderMemoryOnly => Environment.GetEnvironmentVariable(ReaderMemoryVariable) == "1";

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
        if (ReaderMemoryOnly)
        {
            ReaderMemory.Run(report, display);
            return;
        }
        if (Environment.GetEnvironmentVariable(StartRatio.OnlyVariable) == "1")
        {
            StartRatio.Run(report, display);
            return;
        }
        report.Figure("ui.idle_cpu_percent", MainScreenPercent(display));
        report.Figure("ui.idle_reader_cpu_percent", ReaderPercent(display));
        var (cpu, longestFrame) = FirstRun(display);
        report.Figure("ui.indexing_cpu_percent", cpu);
        report.Figure("ui.indexing_max_frame_ms", longestFrame);
        // On the same display as the figures above: one server for every figure of the real window.
        ReaderMemory.Run(report, display);
        StartRatio.Run(report, display);
    }

    private static double MainScreenPercent(string display)
    {
        var data = Directory.CreateTempSubdirectory("bench-idle-");
        // The index built first, as on every run after the first: the window at rest, not the build.
        BuildIndex(data.FullName);
        using var app = Start(display, data.FullName);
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
            Stop(app);
            data.Delete(recursive: true);
        }
    }

    /// <summary>Builds the full-text index in a data folder, as the program's command line does, and waits for it.</summary>
    internal static void BuildIndex(string data)
    {
        var info = ProgramStart(data);
        info.ArgumentList.Add("--search");
        info.ArgumentList.Add("budowlane");
        using var search = Started(info);
        if (!search.WaitForExit(BuildTimeOut)) throw new TimeoutException("The index was not built within the time-out.");
        search.WaitForExit();
        if (search.ExitCode != 0) throw new InvalidOperationException($"Building the index ended with exit code {search.ExitCode}.");
    }

    /// <summary>
    /// The program's first run: from the moment its index file appears until the index holds every act
    /// of the catalogue, the process CPU time over wall time, and the longest frame the window ran
    /// meanwhile (BUILDINGACTS_FRAME_TIMES).
    /// </summary>
    private static (double CpuPercent, double LongestFrameMs) FirstRun(string display)
    {
        var data = Directory.CreateTempSubdirectory("bench-first-run-");
        string database = Path.Combine(data.FullName, FullTextIndexer.DatabaseFile);
        string frames = Path.Combine(data.FullName, "frame-times.txt");
        int acts = FullTextIndexer.CatalogueActs(new Resources(AppEnvironment.ResourcesRoot)).Count;
        using var app = Start(display, data.FullName, frames);
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(database))
            {
                if (app.HasExited) throw new InvalidOperationException($"The program ended before it built its index (exit code {app.ExitCode}).");
                if (deadline.Elapsed > BuildTimeOut) throw new TimeoutException("The program did not start its index.");
                Thread.Sleep(20);
            }
            // The program and its text workers: the build's CPU is theirs too.
            var cpuBefore = ProcessTreeCpu.Of(app);
            long from = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var wall = Stopwatch.StartNew();
            var lastRead = Stopwatch.StartNew();
            while (IndexedActs(database) is var done && done < acts)
            {
                if (app.HasExited) throw new InvalidOperationException($"The program ended while it built its index (exit code {app.ExitCode}).");
                if (deadline.Elapsed > BuildTimeOut) throw new TimeoutException("The program did not finish its index within the time-out.");
                if (done >= 0) lastRead.Restart();
                // The index's layout changed under this benchmark, or the file is not an index: say so rather than wait.
                else if (lastRead.Elapsed > TimeSpan.FromMinutes(1)) throw new InvalidOperationException($"{database} has no readable table of acts.");
                Thread.Sleep(100);
            }
            double cpu = (ProcessTreeCpu.Of(app) - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
            long to = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Thread.Sleep(1000); // the frame times file is written a few times a second
            var during = new List<(long When, double Ms)>();
            foreach (var fields in File.ReadAllLines(frames).Select(line => line.Split(' ')))
                if (fields.Length == 2 && long.TryParse(fields[0], CultureInfo.InvariantCulture, out var when) && when >= from && when <= to)
                    during.Add((when, double.Parse(fields[1], CultureInfo.InvariantCulture)));
            if (during.Count == 0)
            {
                Console.Error.WriteLine($"  first run: {acts} acts indexed in {wall.Elapsed.TotalSeconds:0.0} s, no frame meanwhile");
                return (cpu, double.NaN);
            }
            var longest = during.MaxBy(f => f.Ms);
            var sorted = during.Select(f => f.Ms).Order().ToList();
            Console.Error.WriteLine($"  first run: {acts} acts indexed in {wall.Elapsed.TotalSeconds:0.0} s, {during.Count} frames meanwhile, " +
                                    $"median {sorted[sorted.Count / 2]:0.00} ms, {sorted.Count(ms => ms > FramePeriodMs)} over {FramePeriodMs:0.0} ms, " +
                                    $"the longest {(longest.When - from) / 1000.0:0.0} s into the build");
            return (cpu, longest.Ms);
        }
        finally
        {
            Stop(app);
            data.Delete(recursive: true);
        }
    }

    /// <summary>How many acts the index holds, read without disturbing the program that writes it; -1 when it cannot be read (not made yet, or busy for a moment).</summary>
    private static long IndexedActs(string database)
    {
        var source = new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        try
        {
            using var connection = new SqliteConnection(source.ToString());
            connection.Open();
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*) FROM acts";
            return (long)count.ExecuteScalar()!;
        }
        catch (SqliteException) { return -1; }
    }

    private static ProcessStartInfo ProgramStart(string data)
    {
        var info = new ProcessStartInfo(Program())
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.Environment[AppEnvironment.DataVariable] = data;
        return info;
    }

    private static Process Start(string display, string data, string? frameTimes = null)
    {
        var info = ProgramStart(data);
        info.Environment["DISPLAY"] = display;
        if (frameTimes != null) info.Environment[AppEnvironment.FrameTimesVariable] = frameTimes;
        return Started(info);
    }

    private static Process Started(ProcessStartInfo info)
    {
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Stop(Process app)
    {
        if (!app.HasExited) app.Kill(entireProcessTree: true);
        app.WaitForExit(5000);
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

    internal static IEnumerable<object?> OpenAnAct(ScriptedUser user, Scene scene, string number = "12.")
    {
        var main = () => AppViewHelper.Instance?.MainView;
        while (main() is not { } m || !m.SceneObject.ActiveSelf || m.GetComponent<PopupWindow>()!.IsAnimating) yield return null;
        foreach (var s in Frames(20)) yield return s;
        foreach (var s in user.Tap(scene.Find("NumberToggle")!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in user.Tap(scene.Find("SearchBox")!.Transform.WorldRect.Center)) yield return s;
        user.Input.Enqueue(i => i.TypedText = number);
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

    internal static IEnumerable<object?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>
    /// The window's input with a script's laid over it. The script steps once a frame and keeps the
    /// scene awake while it runs; when it ends the scene is left alone and <c>done</c> is called.
    /// </summary>
    internal sealed class ScriptedUser(IInputSource window) : IInputSource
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
    internal static extern int setenv(string name, string value, int overwrite);

    /// <summary>The program built next to the benchmarks (a project reference copies it here).</summary>
    internal static string Program()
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
