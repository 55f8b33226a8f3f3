using System.Text.Json;
using System.Text.Json.Nodes;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>Where the reader left an act: the page (from 0) and the zoom as a multiple of the page's width fitted to the view.</summary>
public readonly record struct ReaderPosition(int Page, float Scale);

/// <summary>
/// The page and zoom the reader last showed each act at, in one small JSON file in the persistent
/// data folder: {"acts": {"dokumenty/112.pdf": {"page": 3, "scale": 1.5}}}. Reads and writes run off
/// the frame loop. While the user reads, the reader notes the position as it changes
/// (<see cref="Note"/>) and it is written at most <see cref="SaveDelay"/> later, so a killed program
/// loses no more; <see cref="Flush"/> hands over at once what is noted (an act closed, the program
/// closing). A change holds the file's lock and replaces the file in one rename
/// (<see cref="SharedFile"/>), so two windows never lose each other's acts. A file that cannot be
/// read counts as empty: it is logged, never thrown, and the next change moves it aside to a backup
/// of its own name and starts a new one.
/// </summary>
public static class ReaderPositions
{
    public const string FILE = "/reader-positions.json";

    public static readonly string filePath = AppEnvironment.DataFolderPath + FILE;

    /// <summary>How long a noted position waits before it is written: what a killed program may lose.</summary>
    public static readonly TimeSpan SaveDelay = TimeSpan.FromSeconds(2);

    private static readonly object s_gate = new();
    private static Task s_writes = Task.CompletedTask;
    // Positions noted and not yet handed over, by act; the timer hands them over once it falls due.
    private static readonly Dictionary<string, ReaderPosition> s_noted = new();
    private static Timer? s_due;
    // The last failure to save, said once until a save succeeds: a file that refuses every save would
    // otherwise fill the log while the user reads. Saves run one at a time, on the positions' worker.
    private static string? s_failureSaid;

    /// <summary>The writes handed over so far, in order; done when all have reached the file (or failed and been logged).</summary>
    public static Task Pending { get { lock (s_gate) return s_writes; } }

    /// <summary>The remembered position of the act at <paramref name="path"/>, read on a worker thread after the writes handed over before.</summary>
    public static Task<ReaderPosition?> LoadAsync(string path)
    {
        lock (s_gate)
        {
            // A position noted and not yet written is the newest.
            if (s_noted.TryGetValue(path, out var noted)) return Task.FromResult<ReaderPosition?>(noted);
            return s_writes.ContinueWith(_ => Load(path), System.Threading.Tasks.TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Notes where the act at <paramref name="path"/> is being read; written within <see cref="SaveDelay"/>,
    /// with whatever is noted by then. Cheap enough for the frame loop: it touches no file.
    /// </summary>
    public static void Note(string path, ReaderPosition position)
    {
        lock (s_gate)
        {
            s_noted[path] = position;
            s_due ??= new Timer(_ => Flush(), null, SaveDelay, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Hands over at once every position noted; the task is done when they and all earlier writes have reached the file.</summary>
    public static Task Flush()
    {
        lock (s_gate)
        {
            s_due?.Dispose();
            s_due = null;
            foreach (var (path, position) in s_noted) SaveAsync(path, position);
            s_noted.Clear();
            return s_writes;
        }
    }

    /// <summary>Remembers the position of the act at <paramref name="path"/>; written on a worker thread, after earlier writes.</summary>
    public static Task SaveAsync(string path, ReaderPosition position)
    {
        lock (s_gate) return s_writes = s_writes.ContinueWith(_ => Save(path, position), System.Threading.Tasks.TaskScheduler.Default);
    }

    public static ReaderPosition? Load(string path)
    {
        try
        {
            var acts = ReadActs();
            return acts?[path] is JsonObject entry && Parse(entry) is { } position ? position : null;
        }
        catch (Exception e)
        {
            DiagnosticLog.Shared.Write($"Reader positions: {filePath} cannot be read ({e.GetType().Name}: {e.Message}).");
            return null;
        }
    }

    public static void Save(string path, ReaderPosition position)
    {
        try
        {
            DataFolder.Create(Path.GetDirectoryName(filePath)!);
            using var held = SharedFile.Lock(filePath);
            JsonObject acts;
            try { acts = ReadActs() ?? new JsonObject(); }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Kept aside, not overwritten: it may be a newer version's, or worth a look.
                var aside = SharedFile.MoveAside(filePath, "unreadable");
                DiagnosticLog.Shared.Write($"Reader positions: {filePath} cannot be read ({e.Message}); moved to {aside}, starting a new one.");
                acts = new JsonObject();
            }
            acts[path] = new JsonObject { ["page"] = position.Page, ["scale"] = position.Scale };
            // The file's own object when there was one, so members this version does not know stay.
            var root = acts.Parent as JsonObject ?? new JsonObject { ["acts"] = acts };
            SharedFile.Replace(filePath, JsonFiles.Utf8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            s_failureSaid = null;
        }
        catch (Exception e)
        {
            var failure = $"{e.GetType().Name}: {e.Message}";
            if (failure == s_failureSaid) return;
            s_failureSaid = failure;
            DiagnosticLog.Shared.Write($"Reader positions: the position of {path} was not saved ({failure}).");
        }
    }

    /// <summary>The "acts" object of the file; null when there is no file. Throws on content that is not such an object.</summary>
    private static JsonObject? ReadActs()
    {
        var bytes = SharedFile.Read(filePath);
        if (bytes is null) return null;
        var root = JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidOperationException("the file is not a JSON object");
        return root["acts"] as JsonObject ?? throw new InvalidOperationException("it has no \"acts\" object");
    }

    private static ReaderPosition? Parse(JsonObject entry)
    {
        if (entry["page"] is not JsonValue page || !page.TryGetValue(out int p) || p < 0) return null;
        float scale = entry["scale"] is JsonValue s && s.TryGetValue(out float f) && float.IsFinite(f) && f > 0 ? f : 1;
        return new ReaderPosition(p, scale);
    }
}
