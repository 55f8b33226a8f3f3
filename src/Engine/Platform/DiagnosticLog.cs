using System.Text;

namespace BuildingActs.Engine;

/// <summary>
/// The diagnostic log: plain lines, no levels. The shared log writes to standard error and, once
/// the application names one (<see cref="WriteToFileIn"/>), to a file; a test host keeps its own lines in memory.
/// </summary>
public sealed class DiagnosticLog
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly bool _toStandardError;
    private string? _filePath;
    private string? _fileFolder;
    private bool _fileRefused;
    private readonly int _keep;

    public DiagnosticLog(bool toStandardError, string? filePath, int keepInMemory = 500)
    {
        _toStandardError = toStandardError;
        _filePath = filePath;
        _keep = keepInMemory;
    }

    private static readonly Lazy<DiagnosticLog> SharedLog = new(() => new DiagnosticLog(true, null));

    /// <summary>The application's log.</summary>
    public static DiagnosticLog Shared => SharedLog.Value;

    /// <summary>A log that only keeps lines in memory (tests read them).</summary>
    public static DiagnosticLog InMemory() => new(false, null, 10_000);

    public event Action<string>? LineWritten;

    /// <summary>The file lines are appended to as well; null for none.</summary>
    public string? FilePath
    {
        get { lock (_gate) return _filePath; }
        set { lock (_gate) (_filePath, _fileFolder) = (value, null); }
    }

    /// <summary>
    /// Appends lines to <paramref name="fileName"/> in <paramref name="folder"/> as well, as long as
    /// the file really lies there: a link that leads outside the folder is refused, now or later.
    /// </summary>
    public void WriteToFileIn(string folder, string fileName)
    {
        lock (_gate)
        {
            _fileFolder = folder;
            _filePath = Path.Combine(folder, fileName);
            _fileRefused = false;
        }
    }

    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public void Write(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > _keep) _lines.RemoveAt(0);
            if (_toStandardError) Console.Error.WriteLine(line);
            if (_filePath != null && FileIsInItsFolder(_filePath))
            {
                try { File.AppendAllText(_filePath, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}\n", Encoding.UTF8); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Under the gate. Says once, in memory and on standard error, that the file is refused.</summary>
    private bool FileIsInItsFolder(string path)
    {
        if (_fileFolder is not { } folder || RealPath.Within(folder, path) is not null)
        {
            _fileRefused = false;
            return true;
        }
        if (_fileRefused) return false;
        _fileRefused = true;
        var refusal = $"Diagnostic log file refused (a link leads outside {folder}): {path}";
        _lines.Add(refusal);
        if (_toStandardError) Console.Error.WriteLine(refusal);
        return false;
    }

    /// <summary>Writes an exception with its stack and what was running when it was thrown.</summary>
    public void Exception(Exception e, string context) => Write($"Exception in {context}: {e}");
}
