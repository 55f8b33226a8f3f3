using System.Text;
using System.Text.Json;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>What reading one of the data folder's act lists found.</summary>
internal enum ActListState { Missing, Readable, Unreadable }

/// <summary>
/// Reads a data-folder file whose top-level object holds a "list" of acts (favourites, recent acts): strict UTF-8
/// JSON, a file that cannot be read said in the log under the list's own name and left for its caller to keep.
/// </summary>
internal static class ActListFile
{
    public static ActListState Read<T>(string path, string what, Func<T, List<FavouriteDocument>?> list, out T? parsed) where T : class
    {
        parsed = null;
        var bytes = SharedFile.Read(path);
        if (bytes is null) return ActListState.Missing;
        try
        {
            parsed = JsonFiles.FromUtf8Json<T>(bytes);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            DiagnosticLog.Shared.Write($"{what}: {path} cannot be read ({e.GetType().Name}: {e.Message}).");
            return ActListState.Unreadable;
        }
        if (parsed is null || list(parsed) is null)
        {
            DiagnosticLog.Shared.Write($"{what}: {path} cannot be read (it has no \"list\" array).");
            parsed = null;
            return ActListState.Unreadable;
        }
        return ActListState.Readable;
    }
}
