using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Text;

namespace BuildingActs.Engine.Raylib;

/// <summary>
/// For checks: where the process's memory goes, rewritten every two seconds by a timer (never the
/// frame loop): resident set from /proc, the managed heap and GC mode, malloc's heap (PDFium,
/// SQLite, the GL driver and raylib allocate there), the GPU textures and glyph atlases the window
/// holds (under a software GL driver they live in this process), and the largest resident mappings.
/// </summary>
internal sealed class MemoryReportFile : IDisposable
{
    private static readonly TimeSpan WriteEvery = TimeSpan.FromSeconds(2);
    private readonly string _path;
    private readonly RaylibRenderer _renderer;
    private readonly Timer _timer;

    public MemoryReportFile(string path, RaylibRenderer renderer)
    {
        _path = path;
        _renderer = renderer;
        _timer = new Timer(_ => Write(), null, WriteEvery, WriteEvery);
    }

    private void Write()
    {
        try { File.WriteAllText(_path, Report()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a check's file, nothing more
    }

    private string Report()
    {
        var text = new StringBuilder();
        void Line(string name, double mb) => text.Append(name).Append(' ').AppendLine(mb.ToString("0.0", CultureInfo.InvariantCulture));
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal) || line.StartsWith("RssAnon:", StringComparison.Ordinal)
                || line.StartsWith("RssFile:", StringComparison.Ordinal) || line.StartsWith("VmHWM:", StringComparison.Ordinal))
                Line(line[..line.IndexOf(':')].ToLowerInvariant() + "_mb", Kb(line) / 1024.0);
        var gc = GC.GetGCMemoryInfo();
        text.Append("gc_server ").AppendLine(GCSettings.IsServerGC ? "true" : "false");
        foreach (var (name, value) in GC.GetConfigurationVariables())
            if (name is "HeapCount" or "ConcurrentGC" or "ConserveMemory" or "HeapHardLimit")
                text.Append("gc_").Append(name).Append(' ').AppendLine(Convert.ToString(value, CultureInfo.InvariantCulture));
        Line("gc_heap_mb", gc.HeapSizeBytes / 1048576.0);
        Line("gc_committed_mb", gc.TotalCommittedBytes / 1048576.0);
        Line("gc_fragmented_mb", gc.FragmentedBytes / 1048576.0);
        Line("gc_total_allocated_mb", GC.GetTotalMemory(false) / 1048576.0);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var m = mallinfo2();
                Line("malloc_in_use_mb", (double)(m.uordblks + m.hblkhd) / 1048576.0);
                Line("malloc_free_held_mb", (double)m.fordblks / 1048576.0);
            }
            catch (EntryPointNotFoundException) { }
        }
        Line("gpu_textures_mb", _renderer.TextureBytes / 1048576.0);
        text.Append("gpu_textures ").AppendLine(_renderer.TextureCount.ToString(CultureInfo.InvariantCulture));
        Line("glyph_atlases_mb", _renderer.Fonts.AtlasBytes / 1048576.0);
        foreach (var (mapping, kb) in ResidentMappings().Take(12))
            text.Append("rss_of ").Append(mapping).Append(' ').AppendLine((kb / 1024.0).ToString("0.0", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>Resident kB by mapping (a file's name, or [anon], [heap]), largest first.</summary>
    private static IEnumerable<(string Mapping, long Kb)> ResidentMappings()
    {
        var sums = new Dictionary<string, long>();
        string current = "[anon]";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                current = fields.Length >= 6 ? Path.GetFileName(fields[5].Trim()) is { Length: > 0 } name ? name : fields[5].Trim() : "[anon]";
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                sums[current] = sums.GetValueOrDefault(current) + Kb(line);
        }
        return sums.OrderByDescending(s => s.Value).Select(s => (s.Key, s.Value));
    }

    private static long Kb(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    public void Dispose() => _timer.Dispose();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc")]
    private static extern MallInfo2 mallinfo2();
}
