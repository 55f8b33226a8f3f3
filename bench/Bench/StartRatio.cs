using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using static BuildingActs.Bench.Report;

namespace BuildingActs.Bench;

/// <summary>
/// How long the installed program takes to start, against the least a raylib program needs to show a
/// window: from process start to the main screen drawn and usable (the first frame it is drawn on with
/// what it shows at start and takes input, its slide-in still running, which the program names in its
/// frame times file), over process start to a bare window of the same size showing its one frame. Beside
/// it: the program's first frame (the window's background) and its first rest, after the slide-in. Both are
/// published as tools/install.sh publishes the program (self-contained, ReadyToRun) into a folder under
/// the benchmarks' temporary folder, kept between runs and brought up to date each run. The program
/// starts on a data folder whose full-text index is already built, as every start after the first.
/// </summary>
public static class StartRatio
{
    /// <summary>Only these figures of the ui suite (no idle CPU, no reader memory), for a quick look: BUILDINGACTS_BENCH_START=1.</summary>
    public const string OnlyVariable = "BUILDINGACTS_BENCH_START";

    private const int Runs = 11, Width = 540, Height = 960; // a check run's window, which keeps no placement
    private static readonly TimeSpan TimeOut = TimeSpan.FromMinutes(2);
    // A pause this long between frames (six frame periods) is the window at rest: the start is over. A blink or a late
    // wake-up that changes nothing drawn comes later than this.
    private const double RestGapMs = 100;

    public static void Run(Report report, string display)
    {
        string repo = RepoRoot();
        // One folder per checkout, so benchmarks of two checkouts never publish over each other.
        string key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(repo)))[..12];
        string root = Path.Combine(Path.GetTempPath(), "buildingacts-bench", "start-" + key);
        string app = Publish(Path.Combine(repo, "src", "BuildingActs", "BuildingActs.csproj"), Path.Combine(root, "app"), "BuildingActs");
        string bare = Publish(Path.Combine(repo, "bench", "BareWindow", "BareWindow.csproj"), Path.Combine(root, "bare"), "BareWindow");

        var data = Directory.CreateTempSubdirectory("bench-start-");
        try
        {
            BuildIndex(app, data.FullName);
            // One of each first, so both read their files from the page cache.
            BareStart(bare, display);
            ProgramStart(app, display, data.FullName);
            var bareTimes = new List<double>();
            var usableTimes = new List<double>();
            var firstFrames = new List<double>();
            var restTimes = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                bareTimes.Add(BareStart(bare, display));
                var start = ProgramStart(app, display, data.FullName);
                firstFrames.Add(start.FirstFrame);
                usableTimes.Add(start.Usable);
                restTimes.Add(start.AtRest);
            }
            double bareMs = Median(bareTimes), usableMs = Median(usableTimes);
            Console.Error.WriteLine($"  start: program usable {Listed(usableTimes)} ms; bare window {Listed(bareTimes)} ms");
            report.Figure("app.usable_ms", usableMs);
            report.Figure("app.at_rest_ms", Median(restTimes));
            report.Figure("app.first_frame_ms", Median(firstFrames));
            report.Figure("app.bare_window_ms", bareMs);
            report.Figure("app.start_ratio", usableMs / bareMs);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static string Listed(List<double> times) => string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Milliseconds from process start to the end of its first frame, of the frame it names usable, and of
    /// the last frame before the window first rests.
    /// </summary>
    private static (double FirstFrame, double Usable, double AtRest) ProgramStart(string app, string display, string data)
    {
        string frames = Path.Combine(data, "frame-times.txt");
        File.Delete(frames);
        var info = Info(app, display, data);
        info.Environment[AppEnvironment.FramesVariable] = "240"; // four seconds of frame periods, rested or drawn
        info.Environment[AppEnvironment.FrameTimesVariable] = frames;
        long started = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Ran(info);
        var lines = File.ReadAllLines(frames).Select(line => line.Split(' '))
            .Select(f => (End: long.Parse(f[0], CultureInfo.InvariantCulture), Work: double.Parse(f[1], CultureInfo.InvariantCulture),
                          Mark: f.Length > 2 ? f[2] : null))
            .ToList();
        if (lines.Count == 0) throw new InvalidOperationException("The program ran no frame.");
        int usable = lines.FindIndex(l => l.Mark == AppEnvironment.UsableFrameMark);
        if (usable < 0) throw new InvalidOperationException("The program named no frame usable.");
        for (int i = 1; i < lines.Count; i++)
            if (lines[i].End - lines[i].Work - lines[i - 1].End > RestGapMs)
                return (lines[0].End - started, lines[usable].End - started, lines[i - 1].End - started);
        throw new InvalidOperationException("The program's window never came to rest.");
    }

    /// <summary>Milliseconds from process start to the bare window's frame shown.</summary>
    private static double BareStart(string bare, string display)
    {
        var info = Info(bare, display, null);
        info.ArgumentList.Add(Width.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(Height.ToString(CultureInfo.InvariantCulture));
        long started = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var output = Ran(info);
        return long.Parse(output.Trim(), CultureInfo.InvariantCulture) - started;
    }

    private static void BuildIndex(string app, string data)
    {
        var info = Info(app, null, data);
        info.ArgumentList.Add("--search");
        info.ArgumentList.Add("budowlane");
        Ran(info, TimeSpan.FromMinutes(10));
    }

    /// <summary>Publishes a project as tools/install.sh does into <paramref name="output"/> (brought up to date when already there); the program's path.</summary>
    internal static string Publish(string project, string output, string program)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-p:PublishReadyToRun=true", "-o", output, "--nologo", "-v", "quiet" })
            info.ArgumentList.Add(a);
        Ran(info, TimeSpan.FromMinutes(10));
        return Path.Combine(output, program);
    }

    private static ProcessStartInfo Info(string program, string? display, string? data)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display != null) info.Environment["DISPLAY"] = display;
        if (data != null) info.Environment[AppEnvironment.DataVariable] = data;
        return info;
    }

    /// <summary>Runs a process to its end and gives its standard output; throws when it fails or takes too long.</summary>
    private static string Ran(ProcessStartInfo info, TimeSpan? timeOut = null)
    {
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeOut ?? TimeOut))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{info.FileName} did not end within the time-out.");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{info.FileName} {string.Join(' ', info.ArgumentList)} ended with exit code {process.ExitCode}: {error.Result.Trim()} {output.Result.Trim()}");
        return output.Result;
    }
}
