using System.Text;

namespace BuildingActs.Engine;

/// <summary>
/// The diagnostic log: plain lines, no levels. The shared log writes to standard error and, once
/// the application names one (<see cref="WriteToFileIn"/>), to a file; a test host keeps its own lines in memory.
/// Only a plain file is appended to: a named pipe in its place would block every line until read.
/// </summary>
public sealed class DiagnosticLog
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly bool _toStandardError;
    private string? _filePath;
    private string? _fileFolder;
    private bool _fileRefused;
    private bool _notPlainSaid;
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
                try
                {
                    PlainFile.Append(_filePath, Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}\n"));
                    _notPlainSaid = false;
                }
                catch (NotPlainFileException e) { SayOnce(ref _notPlainSaid, $"Diagnostic log file refused: {e.Message}"); }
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
        SayOnce(ref _fileRefused, $"Diagnostic log file refused (a link leads outside {folder}): {path}");
        return false;
    }

    /// <summary>Under the gate. Says a refusal of the file in memory and on standard error, once until <paramref name="said"/> is cleared.</summary>
    private void SayOnce(ref bool said, string refusal)
    {
        if (said) return;
        said = true;
        _lines.Add(refusal);
        if (_toStandardError) Console.Error.WriteLine(refusal);
    }

    /// <summary>Writes an exception with its stack and what was running when it was thrown.</summary>
    public void Exception(Exception e, string context) => Write($"Exception in {context}: {e}");
}
