using System.Text.Json;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The user's text size, kept in the data folder: read once when the scene is built, written on a
/// worker after each change, one write at a time and the newest last. A file that cannot be read
/// gives the default size and is left as it is until the next change.
/// </summary>
public static class TextSizeStore
{
    public const string FILE = "/text-size.json";

    public static readonly string filePath = AppEnvironment.DataFolderPath + FILE;

    private static readonly object s_gate = new();
    private static Task s_writes = Task.CompletedTask;

    /// <summary>The writes handed over so far; done when all have reached the file (or failed and been logged).</summary>
    public static Task Pending { get { lock (s_gate) return s_writes; } }

    private sealed class Saved
    {
        public float TextSize = 1;
    }

    /// <summary>The remembered text size; 1 when none is kept or the file cannot be read (logged).</summary>
    public static float Load()
    {
        try
        {
            if (SharedFile.Read(filePath) is not { } bytes) return 1;
            float size = JsonFiles.FromJson<Saved>(JsonFiles.Utf8.GetString(bytes)).TextSize;
            return float.IsFinite(size) && size > 0 ? size : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            DiagnosticLog.Shared.Write($"Text size: {filePath} cannot be read ({e.Message}); the default size is used.");
            return 1;
        }
    }

    /// <summary>Writes the size off the caller's thread, after the writes handed over before.</summary>
    public static Task SaveAsync(float size)
    {
        lock (s_gate)
            return s_writes = s_writes.ContinueWith(_ => Save(size), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
    }

    private static void Save(float size)
    {
        try
        {
            DataFolder.Create(Path.GetDirectoryName(filePath)!);
            var json = JsonFiles.ToJson(new Saved { TextSize = size }, indented: true);
            using (SharedFile.Lock(filePath)) SharedFile.Replace(filePath, JsonFiles.Utf8.GetBytes(json));
        }
        catch (Exception e)
        {
            DiagnosticLog.Shared.Write($"Text size: {size} was not kept in {filePath} ({e.GetType().Name}: {e.Message}).");
        }
    }
}
