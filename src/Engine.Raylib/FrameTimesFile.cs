using System.Diagnostics;
using System.Globalization;

namespace BuildingActs.Engine.Raylib;

/// <summary>
/// For checks: how long each frame the window ran took, one line per frame, "when duration": the
/// Unix time in milliseconds at the frame's end and the frame's work in milliseconds, with a full
/// stop for the decimal point; a frame the scene named (<see cref="Scene.MarkFrame"/>) has its name
/// after them, "when duration name". The frame loop only adds to a list; a timer empties it into the file
/// a few times a second, so the loop does no file I/O and a killed run loses at most the
/// last moments.
/// </summary>
internal sealed class FrameTimesFile : IDisposable
{
    private static readonly TimeSpan WriteEvery = TimeSpan.FromMilliseconds(200);

    private readonly object _gate = new();
    private readonly StreamWriter _file;
    private readonly Timer _timer;
    private List<(long When, double Milliseconds, string? Mark)> _pending = new(256);
    private List<(long When, double Milliseconds, string? Mark)> _writing = new(256);
    private bool _disposed;

    private FrameTimesFile(StreamWriter file)
    {
        _file = file;
        _timer = new Timer(_ => Write(), null, WriteEvery, WriteEvery);
    }

    /// <summary>The file, made anew; null with <paramref name="error"/> set when it cannot be.</summary>
    public static FrameTimesFile? Create(string path, out string? error)
    {
        error = null;
        try { return new FrameTimesFile(new StreamWriter(path, append: false)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"The frame times file {path} cannot be written: {e.Message}";
            return null;
        }
    }

    /// <summary>Adds a frame that took <paramref name="ticks"/> of <see cref="Stopwatch"/> time, with the name the scene gave it, if any.</summary>
    public void Add(long ticks, string? mark = null)
    {
        var milliseconds = ticks * 1000.0 / Stopwatch.Frequency;
        lock (_gate) _pending.Add((DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), milliseconds, mark));
    }

    private void Write()
    {
        lock (_file)
        {
            if (_disposed) return;
            lock (_gate) (_pending, _writing) = (_writing, _pending);
            try
            {
                foreach (var (when, milliseconds, mark) in _writing)
                {
                    _file.Write(when.ToString(CultureInfo.InvariantCulture));
                    _file.Write(' ');
                    _file.Write(milliseconds.ToString("0.###", CultureInfo.InvariantCulture));
                    if (mark != null)
                    {
                        _file.Write(' ');
                        _file.Write(mark);
                    }
                    _file.WriteLine();
                }
                _file.Flush();
            }
            catch (IOException) { } // a full disk loses lines of a check, nothing more
            _writing.Clear();
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        Write();
        lock (_file)
        {
            _disposed = true;
            try { _file.Dispose(); }
            catch (IOException) { }
        }
    }
}
