using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// "Ostatnio czytane": the last acts opened, newest first, at most <see cref="Capacity"/>, kept in
/// <c>recent.json</c> in the data folder as the favourites are kept: every change reads the file
/// afresh under its lock and replaces it in one rename; content that cannot be parsed is moved aside
/// to a backup before a new list is written; a read-only file, or one that is not a plain file, is
/// left as it is. Entries are (name, path) pairs as the favourites store them; members this version
/// does not know are kept. All of it runs on a worker of its own, in the order handed over, so the
/// frame loop never waits on the file.
/// </summary>
public static class RecentActs
{
    public const int Capacity = 10;

    /// <summary>The file: the persistent data folder followed by "/recent.json".</summary>
    public static readonly string filePath = AppEnvironment.DataFolderPath + "/recent.json";

    private const string BackupLabel = "unreadable";

    private static readonly SerialWork s_work = new();

    /// <summary>The work handed over so far, in order; done when all of it has run (failures stay in their own tasks).</summary>
    public static Task Pending => s_work.Pending;

    /// <summary>Runs <paramref name="work"/> on a worker thread once everything handed over before has run.</summary>
    public static Task<T> Queue<T>(Func<T> work) => s_work.Queue(work);

    /// <summary>The act was opened: it goes to the top of the list (once), the oldest beyond the capacity go.</summary>
    public static Task<bool> Opened(string path, string name) =>
        Queue(() => Change(list =>
        {
            list.RemoveAll(e => e.path == path && e.name == name);
            list.Insert(0, new FavouriteDocument(name, path));
            if (list.Count > Capacity) list.RemoveRange(Capacity, list.Count - Capacity);
            return true;
        }));

    /// <summary>Takes the act off the list; without a file nothing is made.</summary>
    public static Task<bool> Remove(string path, string name) =>
        Queue(() => File.Exists(filePath) && Change(list => list.RemoveAll(e => e.path == path && e.name == name) > 0));

    /// <summary>The list, newest first, after the changes handed over before; empty when it cannot be read (logged).</summary>
    public static Task<List<FavouriteDocument>> GetAsync() => Queue(() =>
    {
        try { return Read(out var wrapper) == ActListState.Readable ? wrapper.list : []; }
        catch (Exception e)
        {
            DiagnosticLog.Shared.Write($"Recent acts: {filePath} cannot be read ({e.GetType().Name}: {e.Message}).");
            return [];
        }
    });

    /// <summary>Reads, changes and writes the list under the file's lock; false when nothing was written (logged).</summary>
    private static bool Change(Func<List<FavouriteDocument>, bool> change)
    {
        try
        {
            DataFolder.Create(Path.GetDirectoryName(filePath)!);
            using var held = SharedFile.Lock(filePath);
            var state = Read(out var wrapper);
            if (state == ActListState.Unreadable)
            {
                var unreadable = SharedFile.Target(filePath);
                var aside = SharedFile.MoveAside(filePath, BackupLabel);
                DiagnosticLog.Shared.Write($"Recent acts: the unreadable {unreadable} was moved to {aside}; starting a new list.");
                wrapper = new RecentWrapper([]);
            }
            if (!change(wrapper.list) && state == ActListState.Readable) return false;
            SharedFile.Replace(filePath, JsonFiles.Utf8.GetBytes(JsonFiles.ToJson(wrapper, indented: true)));
            return true;
        }
        catch (Exception e)
        {
            // A held, read-only or odd file, a data folder that cannot be made: the list stays as it is.
            DiagnosticLog.Shared.Write($"Recent acts: the change was not saved ({e.GetType().Name}: {e.Message}).");
            return false;
        }
    }

    private static ActListState Read(out RecentWrapper wrapper)
    {
        wrapper = new RecentWrapper([]);
        var state = ActListFile.Read<RecentWrapper>(filePath, "Recent acts", w => w.list, out var parsed);
        if (parsed is null) return state;
        foreach (var entry in parsed.list)
            if (entry is { name: not null, path: not null } && wrapper.list.Count < Capacity) wrapper.list.Add(entry);
        wrapper.otherMembers = parsed.otherMembers;
        return ActListState.Readable;
    }

    /// <summary>The top-level JSON object of the file.</summary>
    public sealed class RecentWrapper
    {
        public List<FavouriteDocument> list;

        /// <summary>Members of the file this version does not know, written back as they were.</summary>
        [JsonExtensionData] public Dictionary<string, JsonElement>? otherMembers;

        public RecentWrapper(List<FavouriteDocument> list) => this.list = list;
    }
}
