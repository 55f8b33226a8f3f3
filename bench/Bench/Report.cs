using System.Diagnostics;
using System.Globalization;

namespace BuildingActs.Bench;

/// <summary>Prints figures as "name value" lines and measures the usual things.</summary>
public sealed class Report
{
    public void Figure(string name, double value) =>
        Console.WriteLine($"{name} {value.ToString("0.####", CultureInfo.InvariantCulture)}");

    /// <summary>The middle value (the upper one of an even count).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The checkout the benchmark runs from: the folder above the build output holding the solution.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BuildingActs.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("BuildingActs.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Median milliseconds of one call over several rounds, after a warm-up.</summary>
    public static double MedianMs(Action action, int rounds = 21, int warmup = 5)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }

    /// <summary>Bytes this thread allocates per call, averaged over many calls after a warm-up.</summary>
    public static double BytesPerCall(Action action, int calls = 200)
    {
        for (int i = 0; i < 20; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
