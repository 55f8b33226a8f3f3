using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;
using BuildingActs.Scenes;

namespace BuildingActs.Bench;

/// <summary>
/// What the program holds resident while an act is read: the library's longest act (45, 650 pages)
/// opened as a user would, 200 pages scrolled with Page Down, then VmRSS once the renders are done
/// and things settle. The program's scene runs in a process of its own, started with the program's
/// runtime settings (its runtimeconfig: the GC it ships with), in a window on the display given.
/// The index is built first, so the window does not build it meanwhile (every run after the first).
/// Beside it, app.rss_bare_window_mb: bench/BareWindow's resident set, a raylib window of the same size on the same
/// display run the same way, drawing frames: what the runtime and the GL driver take before the program holds anything.
/// </summary>
public static class ReaderMemory
{
    public const string ChildArgument = "--reader-memory-child";
    private const string ActNumber = "45.";
    private const int PagesScrolled = 200;
    private const int Runs = 3;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan RunTimeOut = TimeSpan.FromMinutes(5);

    public static void Run(Report report, string display)
    {
        report.Figure("app.rss_reader_mb", ReaderRss(display, out var window));
        if (window is var (width, height)) report.Figure("app.rss_bare_window_mb", BareRss(display, width, height));
    }

    /// <summary>Median VmRSS in MB over a few runs, each in a fresh process; NaN when a run failed.</summary>
    private static double ReaderRss(string display, out (int Width, int Height)? window)
    {
        window = null;
        var data = Directory.CreateTempSubdirectory("bench-reader-memory-");
        try
        {
            IdleCpu.BuildIndex(data.FullName);
            var readings = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                double mb = OneRun(display, data.FullName, i, out window);
                if (double.IsNaN(mb)) return double.NaN;
                readings.Add(mb);
            }
            Console.Error.WriteLine("  app.rss_reader_mb runs: " + string.Join(", ", readings.Select(r => r.ToString("0.0", CultureInfo.InvariantCulture))));
            readings.Sort();
            return readings[readings.Count / 2];
        }
        finally { data.Delete(recursive: true); }
    }

    private static double OneRun(string display, string data, int run, out (int, int)? window)
    {
        window = null;
        // The program's own runtime settings, with this assembly's code to drive it.
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "exec", "--runtimeconfig", Path.Combine(AppContext.BaseDirectory, "BuildingActs.runtimeconfig.json"),
                     Path.Combine(AppContext.BaseDirectory, "Bench.dll"), ChildArgument })
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment[AppEnvironment.DataVariable] = data;
        string breakdown = Path.Combine(data, $"memory-{run}.txt");
        info.Environment[AppEnvironment.MemoryReportVariable] = breakdown;
        using var child = Process.Start(info)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(RunTimeOut))
        {
            child.Kill(entireProcessTree: true);
            Console.Error.WriteLine("app.rss_reader_mb: the reader did not finish within the time-out.");
            return double.NaN;
        }
        child.WaitForExit();
        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("rss_mb ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"app.rss_reader_mb: the reader ended with exit code {child.ExitCode}: {stderr.Result.Trim()}");
            return double.NaN;
        }
        foreach (var l in stderr.Result.Split('\n').Where(l => l.StartsWith("    ", StringComparison.Ordinal))) Console.Error.WriteLine(l);
        if (stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("window ", StringComparison.Ordinal)) is { } size
            && size.Split(' ') is [_, var w, var h])
            window = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
        if (run == 0 && File.Exists(breakdown))
            foreach (var l in File.ReadAllLines(breakdown)) Console.Error.WriteLine("    " + l);
        return double.Parse(line["rss_mb ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>The child: the program's scene in a window, driven to the act and down its pages; prints "rss_mb N".</summary>
    public static int Child()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        IdleCpu.setenv("DISPLAY", display, 1);
        RaylibWindow.Run(AppEnvironment.RememberedWindow, (input, services) =>
        {
            var script = new IdleCpu.ScriptedUser(input);
            var scene = new Scene(script, new Resources(AppEnvironment.ResourcesRoot), services);
            AppScene.Build(scene, buildFullTextIndex: true);
            script.Start(scene, OpenAndScroll(script, scene), () => { });
            Task.Run(async () =>
            {
                var deadline = Stopwatch.StartNew();
                while (!Scrolled && deadline.Elapsed < RunTimeOut) await Task.Delay(100);
                await Task.Delay(Settle);
                double mb = VmRssMb();
                await Task.Delay(TimeSpan.FromSeconds(2.5)); // the memory report is rewritten every 2 s
                Console.Error.WriteLine($"    pixel_arrays_made {BuildingActs.Pdf.PixelPool.Shared.Allocated}, spare {BuildingActs.Pdf.PixelPool.Shared.Spare.Count}");
                Console.Error.WriteLine($"    sqlite_in_use_mb {SQLitePCL.raw.sqlite3_memory_used() / 1048576.0:0.0}");
                Console.WriteLine("rss_mb " + mb.ToString("0.0", CultureInfo.InvariantCulture));
                Console.WriteLine($"window {(int)scene.ScreenSize.X} {(int)scene.ScreenSize.Y}");
                Console.Out.Flush();
                Environment.Exit(0);
            });
            return scene;
        });
        return 1; // the window closed before the reading
    }

    private static volatile bool Scrolled;

    private static IEnumerable<object?> OpenAndScroll(IdleCpu.ScriptedUser user, Scene scene)
    {
        // The main screen before any act, for the breakdown: what the program costs without one.
        var shown = Stopwatch.StartNew();
        while (shown.Elapsed < Settle) yield return null;
        Console.Error.WriteLine($"    rss_main_screen_mb {VmRssMb():0.0}");
        foreach (var s in IdleCpu.OpenAnAct(user, scene, ActNumber)) yield return s;
        var viewer = AppViewHelper.Instance!.PDFActView!.documentViewer!;
        if (viewer.PageCount < PagesScrolled) throw new InvalidOperationException($"The act opened has {viewer.PageCount} pages.");
        var centre = viewer.SceneObject.Transform.WorldRect.Center;
        user.Input.PointerMove(centre);
        while (viewer.CurrentPage < PagesScrolled)
        {
            user.Input.Enqueue(i => i.SetKeyDown(Key.PageDown));
            foreach (var s in user.Played()) yield return s;
            // Each step's pages rendered before the next, as a reader's eye would have them.
            while (viewer.HasWorkInFlight) yield return null;
        }
        Scrolled = true;
    }

    /// <summary>Median VmRSS in MB of the bare window over a few runs; NaN when one failed.</summary>
    private static double BareRss(string display, int width, int height)
    {
        var readings = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var info = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "BareWindow.dll"),
                         width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), "--rss", Settle.TotalSeconds.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display;
            using var bare = Process.Start(info)!;
            var stderr = bare.StandardError.ReadToEndAsync();
            var stdout = bare.StandardOutput.ReadToEndAsync();
            if (!bare.WaitForExit(RunTimeOut)) bare.Kill(entireProcessTree: true);
            bare.WaitForExit();
            var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("rss_mb ", StringComparison.Ordinal));
            if (bare.ExitCode != 0 || line == null)
            {
                Console.Error.WriteLine($"app.rss_bare_window_mb: the bare window ended with exit code {bare.ExitCode}: {stderr.Result.Trim()}");
                return double.NaN;
            }
            readings.Add(double.Parse(line["rss_mb ".Length..], CultureInfo.InvariantCulture));
        }
        Console.Error.WriteLine($"  app.rss_bare_window_mb runs ({width}x{height}): " + string.Join(", ", readings.Select(r => r.ToString("0.0", CultureInfo.InvariantCulture))));
        readings.Sort();
        return readings[readings.Count / 2];
    }

    private static double VmRssMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    private static string DotnetHost()
    {
        // The runtime lives under <root>/shared/Microsoft.NETCore.App/<version>/.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
