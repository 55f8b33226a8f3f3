using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Puts a whole process below normal priority: a helper process doing long work nobody on screen
/// waits on, so that on a busy machine it never takes a core from a window's frame loop.
/// </summary>
public static partial class ProcessPriority
{
    // What ProcessPriorityClass.BelowNormal is on Linux: nice 10.
    private const int LinuxBelowNormal = 10;
    private const int PrioProcess = 0;

    /// <summary>Another process (a child just started), as far as the platform lets.</summary>
    public static void LowerOther(Process process)
    {
        // NOTE: on Linux this reaches the child's first thread only; a child started a moment ago has
        // no other yet, and the threads it makes inherit it. <see cref="LowerThisProcess"/> covers the rest.
        try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException) { }
    }

    /// <summary>This process: on Linux every thread it has now (a thread's nice value is its own, and
    /// threads made later inherit their maker's); elsewhere the process's priority class.</summary>
    public static void LowerThisProcess()
    {
        if (!OperatingSystem.IsLinux())
        {
            try { Process.GetCurrentProcess().PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
            return;
        }
        string[] threads;
        try { threads = Directory.GetDirectories("/proc/self/task"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var thread in threads)
        {
            if (!uint.TryParse(Path.GetFileName(thread), out uint id)) continue;
            try
            {
                // -1 is a nice value as well as the failure; errno tells them apart. Only ever raised.
                int nice = GetPriority(PrioProcess, id);
                if (nice == -1 && Marshal.GetLastPInvokeError() != 0) continue;
                if (nice < LinuxBelowNormal) _ = SetPriority(PrioProcess, id, LinuxBelowNormal);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        }
    }

    [LibraryImport("libc", EntryPoint = "getpriority", SetLastError = true)]
    private static partial int GetPriority(int which, uint who);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, uint who, int value);
}
