using System.Text.Json;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs;

/// <summary>
/// The user's theme and night pages, kept in the data folder: read once when the scene is built,
/// written on a worker after each change, one write at a time and the newest last. A file that
/// cannot be read gives nothing remembered and is left as it is until the next change.
/// </summary>
public static class AppearanceStore
{
    public const string FILE = "/appearance.json";

    public static readonly string filePath = AppEnvironment.DataFolderPath + FILE;

    private static readonly object s_gate = new();
    private static Task s_writes = Task.CompletedTask;

    /// <summary>The writes handed over so far; done when all have reached the file (or failed and been logged).</summary>
    public static Task Pending { get { lock (s_gate) return s_writes; } }

    public sealed record Remembered(ThemeChoice? Theme, bool NightPages);

    private sealed class Saved
    {
        public string? Theme;
        public bool NightPages;
    }

    public static Remembered Load()
    {
        try
        {
            if (SharedFile.Read(filePath) is not { } bytes) return new(null, false);
            var saved = JsonFiles.FromJson<Saved>(JsonFiles.Utf8.GetString(bytes));
            return new(ThemeChoices.Parse(saved.Theme), saved.NightPages);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            DiagnosticLog.Shared.Write($"Appearance: {filePath} cannot be read ({e.Message}); the settings' theme is used.");
            return new(null, false);
        }
    }

    /// <summary>Writes the choice off the caller's thread, after the writes handed over before.</summary>
    public static Task SaveAsync(ThemeChoice theme, bool nightPages)
    {
        lock (s_gate)
            return s_writes = s_writes.ContinueWith(_ => Save(theme, nightPages), CancellationToken.None,
                TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
    }

    private static void Save(ThemeChoice theme, bool nightPages)
    {
        try
        {
            DataFolder.Create(Path.GetDirectoryName(filePath)!);
            var json = JsonFiles.ToJson(new Saved { Theme = theme.Key(), NightPages = nightPages }, indented: true);
            using (SharedFile.Lock(filePath)) SharedFile.Replace(filePath, JsonFiles.Utf8.GetBytes(json));
        }
        catch (Exception e)
        {
            DiagnosticLog.Shared.Write($"Appearance: the theme was not kept in {filePath} ({e.GetType().Name}: {e.Message}).");
        }
    }
}
