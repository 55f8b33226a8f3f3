using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BuildingActs.Bench;

/// <summary>
/// CPU time of a process and of the processes it started (the full-text build's text workers):
/// its own, that of its children which ended and were reaped, and that of the live ones. Read from
/// /proc on Linux; elsewhere the process's own time only.
/// </summary>
internal static partial class ProcessTreeCpu
{
    public static TimeSpan Of(Process process)
    {
        if (!OperatingSystem.IsLinux())
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
        double ticks = Stat(process.Id) is { } own ? own.Self + own.Reaped : 0;
        foreach (var child in Children(process.Id))
            if (Stat(child) is { } stat) ticks += stat.Self + stat.Reaped;
        return TimeSpan.FromSeconds(ticks / ClockTicks());
    }

    // utime and stime, then cutime and cstime: the 14th to 17th fields, counted after the name in brackets.
    private static (long Self, long Reaped)? Stat(int pid)
    {
        string line;
        try { line = File.ReadAllText($"/proc/{pid}/stat"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var fields = line[(line.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12]), long.Parse(fields[13]) + long.Parse(fields[14]));
    }

    private static IEnumerable<int> Children(int parent)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string line;
            try { line = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var fields = line[(line.LastIndexOf(')') + 2)..].Split(' ');
            if (int.TryParse(fields[1], out int ppid) && ppid == parent) yield return pid;
        }
    }

    private static double ClockTicks() => sysconf(ScClkTck) is var hz and > 0 ? hz : 100;

    private const int ScClkTck = 2;

    [LibraryImport("libc")]
    private static partial long sysconf(int name);
}
