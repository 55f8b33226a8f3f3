using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BuildingActs.FullText;
using static BuildingActs.Bench.Report;

namespace BuildingActs.Bench;

/// <summary>
/// The command line's search once its index is built and nothing has changed, against a bare start of the
/// same program (an empty query: the usage line and exit code 2), both published as tools/install.sh publishes
/// the program (self-contained, ReadyToRun) and run on the shipped library. Wall time from process start to
/// its end, the two kinds of run interleaved, after one of each so their files are in the page cache.
/// </summary>
public static class CliWarm
{
    private const int Runs = 21;
    private const string Query = "warunki techniczne";
    private static readonly TimeSpan TimeOut = TimeSpan.FromMinutes(10);

    public static void Run(Report report)
    {
        string repo = RepoRoot();
        // One folder per checkout, so benchmarks of two checkouts never publish over each other.
        string key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(repo)))[..12];
        string root = Path.Combine(Path.GetTempPath(), "buildingacts-bench", "cli-" + key);
        string app = StartRatio.Publish(Path.Combine(repo, "src", "BuildingActs", "BuildingActs.csproj"), Path.Combine(root, "app"), "BuildingActs");

        var data = Directory.CreateTempSubdirectory("bench-cli-");
        try
        {
            // The first search builds the index; every one after it finds nothing changed.
            Timed(app, data.FullName, Query, 0);
            Timed(app, data.FullName, "", 2);
            var warm = new List<double>();
            var bare = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                bare.Add(Timed(app, data.FullName, "", 2));
                warm.Add(Timed(app, data.FullName, Query, 0));
            }
            double warmMs = Median(warm), bareMs = Median(bare);
            Console.Error.WriteLine($"  cli: warm search {string.Join(", ", warm.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)))} ms; " +
                                    $"bare start {string.Join(", ", bare.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)))} ms");
            report.Figure("fulltext.cli_warm_ms", warmMs);
            report.Figure("fulltext.cli_bare_ms", bareMs);
            report.Figure("fulltext.cli_warm_ratio", warmMs / bareMs);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Milliseconds from starting the program with <c>--search</c> and the query to its end; throws when it
    /// ends with another code than <paramref name="exitCode"/> or takes too long.</summary>
    private static double Timed(string app, string data, string query, int exitCode)
    {
        var info = new ProcessStartInfo(app) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(FullTextCommand.Option);
        info.ArgumentList.Add(query);
        info.Environment[AppEnvironment.DataVariable] = data;
        // The shipped library, whatever the shell that runs the benchmarks points at.
        info.Environment.Remove(AppEnvironment.ResourcesVariable);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeOut))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{app} --search \"{query}\" did not end within the time-out.");
        }
        process.WaitForExit();
        double ms = watch.Elapsed.TotalMilliseconds;
        if (process.ExitCode != exitCode)
            throw new InvalidOperationException($"{app} --search \"{query}\" ended with exit code {process.ExitCode}: {errors.Result.Trim()} {output.Result.Trim()}");
        return ms;
    }
}
