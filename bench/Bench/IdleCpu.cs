using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BuildingActs.Bench;

/// <summary>
/// What the real program costs while its window shows a still screen: the program is started
/// on a display (a private Xvfb server when DISPLAY is unset), left to start up, then its
/// process CPU time over a span of wall time is the figure, in percent of one core.
/// </summary>
public static class IdleCpu
{
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(10);

    /// <summary>Percent of one core over the measured span; NaN with a line on standard error when no display can be had.</summary>
    public static double MainScreenPercent()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        using var server = string.IsNullOrEmpty(display) ? Xvfb.Start() : null;
        if (string.IsNullOrEmpty(display) && server == null)
        {
            Console.Error.WriteLine("ui.idle_cpu_percent: no display and no Xvfb (apt-get install xvfb); not measured.");
            return double.NaN;
        }

        var data = Directory.CreateTempSubdirectory("bench-idle-");
        var info = new ProcessStartInfo(Program())
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.Environment["DISPLAY"] = server?.Name ?? display;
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
            var cpu = app.TotalProcessorTime - cpuBefore;
            return cpu.TotalSeconds / wall.Elapsed.TotalSeconds * 100;
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit(5000);
            data.Delete(recursive: true);
        }
    }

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
