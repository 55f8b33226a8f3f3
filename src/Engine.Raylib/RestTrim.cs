using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Gives memory back when the window comes to rest after frames that allocated much (a scroll
/// through rendered pages): a full collection that compacts the large object heap and returns
/// free pages to the system, and on Linux malloc's free heap as well. Without it the collector
/// waits for large allocations to come before it collects the large arrays already let go, and a
/// still reader keeps what it scrolled past. Run on a pool thread; the window is idle meanwhile.
/// </summary>
internal sealed class RestTrim
{
    private const long AllocatedBetween = 32L << 20;
    private static readonly TimeSpan MinGap = TimeSpan.FromSeconds(5);

    private long _allocatedAtLast = GC.GetTotalAllocatedBytes();
    private long _last = Stopwatch.GetTimestamp();
    private Task _running = Task.CompletedTask;

    /// <summary>Called as the window begins to rest; trims when enough was allocated since the last trim.</summary>
    public void AtRest()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtLast < AllocatedBetween || Stopwatch.GetElapsedTime(_last) < MinGap || !_running.IsCompleted) return;
        _allocatedAtLast = allocated;
        _last = Stopwatch.GetTimestamp();
        _running = Task.Run(Trim);
    }

    private static void Trim()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { } // not glibc
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
