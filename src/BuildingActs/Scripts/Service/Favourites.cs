using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using BuildingActs.Engine;

[assembly: InternalsVisibleTo("BuildingActs.Tests")]

namespace BuildingActs;

/// <summary>
/// The user's favourites, kept in one JSON file in the persistent data folder. Nothing is held in
/// memory: every operation reads the file afresh and every change rewrites all of it.
///
/// Several windows may change the file at once: each change holds the file's lock for its whole
/// read-change-write (<see cref="SharedFile"/>), and the new content replaces the old in one rename, so
/// a crash mid-write leaves the previous file whole. A file that another program holds for longer than
/// a moment makes the operation fail with its <see cref="IOException"/>, and nothing is changed. Only
/// content that cannot be parsed counts as unreadable: it is never overwritten; reading gives an empty
/// list, and adding moves the file aside to a backup first. Members the store does not know are kept.
/// A read-only file is left as it is: a change fails as in a read-only folder.
///
/// The screens work through <see cref="Queue{T}"/>: the file is touched on a worker thread, one piece
/// of work after another in the order handed over, so a held file never stalls the frame loop and a
/// list read after a change sees it.
/// </summary>
public static class Favourites
{
    /// <summary>The favourites file: the persistent data folder followed by "/favourites.json".</summary>
    public static readonly string filePath = AppEnvironment.DataFolderPath + Constants.FAVOURITES_PATH;

    private static readonly SerialWork s_work = new();

    /// <summary>The work handed over so far, in order; done when all of it has run (failures stay in their own tasks).</summary>
    public static Task Pending => s_work.Pending;

    /// <summary>Runs <paramref name="work"/> on a worker thread once everything handed over before has run.</summary>
    public static Task<T> Queue<T>(Func<T> work) => s_work.Queue(work);

    /// <summary><see cref="Get"/> on a worker thread, after the work handed over before.</summary>
    public static Task<List<FavouriteDocument>> GetAsync() => Queue(Get);

    private const string BackupLabel = "unreadable";

    // Refuses bytes that are not UTF-8, so that such a file counts as unreadable instead of being
    // rewritten with replacement characters.

    /// <summary>Tests wrap the temporary file's stream here to fail a rewrite part-way, as a crash would.</summary>
    internal static Func<Stream, Stream>? WriteInterceptor;

    /// <summary>
    /// The stored favourites in the order they were added; empty when there is no file or its content
    /// cannot be parsed. Throws when the file cannot be opened (held by another program, no access).
    /// </summary>
    public static List<FavouriteDocument> Get() =>
        Read(out var wrapper) == ActListState.Readable ? wrapper.list : new List<FavouriteDocument>();

    /// <summary>Appends the pair to the stored list; a pair already stored is stored again.</summary>
    public static void Add(string name, string path)
    {
        var favouriteDocument = new FavouriteDocument(name, path);
        // The data folder is made by the first change, which fails when it cannot be.
        DataFolder.Create(Path.GetDirectoryName(filePath)!);
        using var held = SharedFile.Lock(filePath);
        switch (Read(out var wrapper))
        {
            case ActListState.Missing:
                Create(favouriteDocument);
                break;
            case ActListState.Unreadable:
                if (MoveAside()) Create(favouriteDocument);
                break;
            case ActListState.Readable:
                wrapper.list.Add(favouriteDocument);
                Write(wrapper);
                break;
        }
    }

    /// <summary>Removes the first stored entry equal to the pair. Without a file nothing happens and no file is made.</summary>
    public static void Remove(string name, string path)
    {
        if (!File.Exists(filePath)) return;
        using var held = SharedFile.Lock(filePath);
        var state = Read(out var wrapper);
        if (state == ActListState.Unreadable)
            DiagnosticLog.Shared.Write($"Favourites: nothing removed; {filePath} is left as it is.");
        if (state != ActListState.Readable) return;

        var list = wrapper.list;
        var index = list.FindIndex(stored =>
            string.Equals(stored.name, name, StringComparison.Ordinal) && string.Equals(stored.path, path, StringComparison.Ordinal));
        if (index >= 0) list.RemoveAt(index);
        // Rewritten even when nothing was removed.
        Write(wrapper);
    }

    private static void Create(FavouriteDocument favouriteDocument) =>
        Write(new FavouritesWrapper(new List<FavouriteDocument> { favouriteDocument }));

    /// <summary>Reads and parses the file; a file that cannot be opened throws, one that cannot be parsed is unreadable.</summary>
    private static ActListState Read(out FavouritesWrapper wrapper)
    {
        wrapper = new FavouritesWrapper(new List<FavouriteDocument>());
        var state = ActListFile.Read<FavouritesWrapper>(filePath, "Favourites", w => w.list, out var parsed);
        if (parsed is null) return state;

        var skipped = 0;
        foreach (var entry in parsed.list)
        {
            // The JSON reader leaves a missing or null field null whatever the declared type says.
            if (entry is { name: not null, path: not null }) wrapper.list.Add(entry);
            else skipped++;
        }
        if (skipped > 0)
            DiagnosticLog.Shared.Write($"Favourites: skipped {skipped} entries without a name or a path in {filePath}.");
        wrapper.otherMembers = parsed.otherMembers;
        return ActListState.Readable;
    }

    private static void Write(FavouritesWrapper wrapper) =>
        SharedFile.Replace(filePath, JsonFiles.Utf8.GetBytes(JsonFiles.ToJson(wrapper, indented: true)), WriteInterceptor);

    /// <summary>
    /// Moves an unreadable file (a link's target, so the link stays) to a dated backup beside it,
    /// never over an earlier backup. False when it could not be moved; it then stays and nothing is written.
    /// </summary>
    private static bool MoveAside()
    {
        var unreadable = SharedFile.Target(filePath);
        string backupPath;
        try
        {
            backupPath = SharedFile.MoveAside(filePath, BackupLabel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Shared.Write($"Favourites: the unreadable {unreadable} could not be moved aside ({e.Message}); the favourite was not added.");
            return false;
        }
        DiagnosticLog.Shared.Write($"Favourites: the unreadable {unreadable} was moved to {backupPath}; starting a new list.");
        return true;
    }

    /// <summary>The top-level JSON object of the file.</summary>
    public sealed class FavouritesWrapper
    {
        public List<FavouriteDocument> list;

        /// <summary>Members of the file this version does not know (a newer version's), written back as they were.</summary>
        [JsonExtensionData] public Dictionary<string, JsonElement>? otherMembers;

        public FavouritesWrapper(List<FavouriteDocument> list) => this.list = list;
    }
}
