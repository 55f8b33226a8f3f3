using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using BuildingActs.Engine;

[assembly: InternalsVisibleTo("BuildingActs.Tests")]

namespace BuildingActs;

/// <summary>
/// The user's favourites, kept in one JSON file in the persistent data folder. Nothing is held in
/// memory: every operation reads the file afresh and every change rewrites all of it.
///
/// A rewrite goes to a temporary file beside the real one, which then replaces it in one step, so a
/// crash mid-write leaves the previous file whole. A file that cannot be read is never overwritten:
/// reading gives an empty list, and adding moves the file aside to a backup first.
/// </summary>
public static class Favourites
{
    /// <summary>The favourites file: the persistent data folder followed by "/favourites.json".</summary>
    public static readonly string filePath = AppEnvironment.DataFolderPath + Constants.FAVOURITES_PATH;

    private const string TemporarySuffix = ".tmp";
    private const string BackupSuffix = ".unreadable-";

    // Refuses bytes that are not UTF-8, so that such a file counts as unreadable instead of being
    // rewritten with replacement characters.
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    /// <summary>Tests wrap the temporary file's stream here to fail a rewrite part-way, as a crash would.</summary>
    internal static Func<Stream, Stream>? WriteInterceptor;

    /// <summary>The stored favourites in the order they were added; empty when there is no file or it cannot be read.</summary>
    public static List<FavouriteDocument> Get() =>
        Read(out var list) == FileState.Readable ? list : new List<FavouriteDocument>();

    /// <summary>Appends the pair to the stored list; a pair already stored is stored again.</summary>
    public static void Add(string name, string path)
    {
        var favouriteDocument = new FavouriteDocument(name, path);
        switch (Read(out var list))
        {
            case FileState.Missing:
                Create(favouriteDocument);
                break;
            case FileState.Unreadable:
                if (MoveAside()) Create(favouriteDocument);
                break;
            case FileState.Readable:
                list.Add(favouriteDocument);
                Write(list);
                break;
        }
    }

    /// <summary>Removes the first stored entry equal to the pair. Without a file nothing happens and no file is made.</summary>
    public static void Remove(string name, string path)
    {
        var state = Read(out var list);
        if (state == FileState.Unreadable)
            DiagnosticLog.Shared.Write($"Favourites: nothing removed; {filePath} is left as it is.");
        if (state != FileState.Readable) return;

        var index = list.FindIndex(stored =>
            string.Equals(stored.name, name, StringComparison.Ordinal) && string.Equals(stored.path, path, StringComparison.Ordinal));
        if (index >= 0) list.RemoveAt(index);
        // Rewritten even when nothing was removed.
        Write(list);
    }

    private static void Create(FavouriteDocument favouriteDocument) => Write(new List<FavouriteDocument> { favouriteDocument });

    private enum FileState { Missing, Readable, Unreadable }

    private static FileState Read(out List<FavouriteDocument> list)
    {
        list = new List<FavouriteDocument>();
        if (!File.Exists(filePath)) return FileState.Missing;

        FavouritesWrapper wrapper;
        try
        {
            var bytes = File.ReadAllBytes(filePath);
            var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
            wrapper = JsonFiles.FromJson<FavouritesWrapper>(StrictUtf8.GetString(bytes, start, bytes.Length - start));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or DecoderFallbackException)
        {
            DiagnosticLog.Shared.Write($"Favourites: {filePath} cannot be read ({e.GetType().Name}: {e.Message}).");
            return FileState.Unreadable;
        }
        if (wrapper.list is null)
        {
            DiagnosticLog.Shared.Write($"Favourites: {filePath} cannot be read (it has no \"list\" array).");
            return FileState.Unreadable;
        }

        var skipped = 0;
        foreach (var entry in wrapper.list)
        {
            // The JSON reader leaves a missing or null field null whatever the declared type says.
            if (entry is { name: not null, path: not null }) list.Add(entry);
            else skipped++;
        }
        if (skipped > 0)
            DiagnosticLog.Shared.Write($"Favourites: skipped {skipped} entries without a name or a path in {filePath}.");
        return FileState.Readable;
    }

    private static void Write(List<FavouriteDocument> list)
    {
        var bytes = JsonFiles.Utf8.GetBytes(JsonFiles.ToJson(new FavouritesWrapper(list), indented: true));
        // A temporary file left by a killed write is simply overwritten.
        var temporaryPath = filePath + TemporarySuffix;
        using (var file = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var output = WriteInterceptor?.Invoke(file) ?? file;
            output.Write(bytes);
            output.Flush();
            file.Flush(flushToDisk: true);
        }
        File.Move(temporaryPath, filePath, overwrite: true);
    }

    /// <summary>
    /// Renames an unreadable file to a dated backup beside it, never over an earlier backup.
    /// False when the file could not be moved; it then stays where it is and nothing is written.
    /// </summary>
    private static bool MoveAside()
    {
        var backupBase = filePath + BackupSuffix + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backupPath = backupBase;
        for (var attempt = 2; File.Exists(backupPath) || Directory.Exists(backupPath); attempt++)
            backupPath = $"{backupBase}-{attempt}";
        try
        {
            File.Move(filePath, backupPath, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Shared.Write($"Favourites: the unreadable {filePath} could not be moved aside ({e.Message}); the favourite was not added.");
            return false;
        }
        DiagnosticLog.Shared.Write($"Favourites: the unreadable {filePath} was moved to {backupPath}; starting a new list.");
        return true;
    }

    /// <summary>The top-level JSON object of the file.</summary>
    public sealed class FavouritesWrapper
    {
        public List<FavouriteDocument> list;

        public FavouritesWrapper(List<FavouriteDocument> list) => this.list = list;
    }
}
