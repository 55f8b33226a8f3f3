using System.Text;

namespace BuildingActs.Engine;

/// <summary>
/// The application resources, loaded by path without extension from one folder: text ("dokumenty"
/// loads dokumenty.xml), bytes (PDF assets), images and fonts. A path that would leave the folder,
/// by its name or through a symbolic link, is refused; so is a pipe, a device or a file past the
/// size limit of its kind. A refused load answers nothing and the refusal is logged.
/// </summary>
public sealed class Resources
{
    private static readonly string[] TextExtensions = [".xml", ".txt", ".json"];
    private static readonly string[] ByteExtensions = [".pdf", ".bytes", ""];
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Far above any real act, low enough that a stray huge file cannot exhaust memory.</summary>
    public const long MaxDocumentBytes = 1L << 30;
    public const long MaxTextBytes = 64L << 20;
    public const long MaxImageBytes = 64L << 20;

    private readonly Dictionary<string, Texture> _images = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontFace> _fonts = new(StringComparer.Ordinal);
    private readonly string _rootWithSeparator;

    public Resources(string root, DiagnosticLog? log = null)
    {
        Root = Path.GetFullPath(root);
        _rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        Log = log ?? DiagnosticLog.Shared;
    }

    public string Root { get; }
    public DiagnosticLog Log { get; }

    /// <summary>The Resources folder shipped next to the program: the program's own assets always come from here.</summary>
    public static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// The folder named by the application's environment variable when it is given and set, else
    /// the Resources folder shipped next to the program.
    /// </summary>
    public static string DefaultRoot(string? environmentVariable = null)
    {
        var fromEnvironment = environmentVariable is null ? null : Environment.GetEnvironmentVariable(environmentVariable);
        return !string.IsNullOrWhiteSpace(fromEnvironment) ? Path.GetFullPath(fromEnvironment) : ShippedRoot;
    }

    /// <summary>Text resources by path: UTF-8 unless a byte-order mark says otherwise.</summary>
    public string? LoadText(string path) => ReadText(path).Text;

    /// <summary>A text resource, or why there is none (missing, refused, not a plain file, too large, unreadable).</summary>
    public (string? Text, AssetProblem Problem) ReadText(string path)
    {
        var read = Read(path, TextExtensions, MaxTextBytes, default);
        if (read.Bytes is not { } bytes) return (null, read.Problem);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return (reader.ReadToEnd(), AssetProblem.None);
    }

    public byte[]? LoadBytes(string path) => ReadBytes(path).Bytes;

    /// <summary>
    /// A byte resource (a PDF asset) read whole when it is a plain file inside the folder and at most
    /// <paramref name="maxBytes"/> long, or why not. Safe to call from any thread; a large act is read
    /// off the frame loop with it.
    /// </summary>
    public AssetBytes ReadBytes(string path, long maxBytes = MaxDocumentBytes, CancellationToken token = default) =>
        Read(path, ByteExtensions, maxBytes, token);

    /// <summary>The path of the file <see cref="ReadBytes"/> would read, inside the folder's real path, or null (missing or refused).</summary>
    public string? BytesFilePath(string path) => Locate(path, ByteExtensions).File;

    /// <summary>An image by path; loaded once and shared. One whose header gives no usable size is refused.</summary>
    public Texture? LoadImage(string path)
    {
        if (_images.TryGetValue(path, out var cached)) return cached;
        if (Read(path, ImageExtensions, MaxImageBytes, default).Bytes is not { } bytes) return null;
        if (Texture.TryFromEncoded(path, bytes) is not { } texture)
        {
            Log.Write($"Image refused (its header gives no usable size): \"{path}\"");
            return null;
        }
        _images[path] = texture;
        return texture;
    }

    /// <summary>A TrueType font by path; loaded once and shared.</summary>
    public FontFace? LoadFont(string path)
    {
        if (_fonts.TryGetValue(path, out var cached)) return cached;
        if (Locate(path, [".ttf", ".otf"]).File is not { } file) return null;
        var font = FontFace.Load(file);
        _fonts[path] = font;
        return font;
    }

    /// <summary>The path of a resource file given with its extension, inside the folder's real path, or null (missing or refused).</summary>
    public string? FilePath(string pathWithExtension) => Locate(pathWithExtension, [""]).File;

    private AssetBytes Read(string path, string[] extensions, long maxBytes, CancellationToken token)
    {
        var (file, problem) = Locate(path, extensions);
        if (file is null) return AssetBytes.Failed(problem);
        AssetBytes read;
        try { read = RegularFile.Read(file, maxBytes, token); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Resource \"{path}\" cannot be read: {e.Message}");
            return AssetBytes.Failed(AssetProblem.Unreadable);
        }
        if (read.Problem is AssetProblem.NotRegularFile or AssetProblem.TooLarge)
            Log.Write(read.Problem == AssetProblem.TooLarge
                ? $"Resource \"{path}\" refused: larger than {maxBytes} bytes."
                : $"Resource \"{path}\" refused: empty or not a regular file.");
        return read;
    }

    /// <summary>The path of the first existing file for the path and one of the extensions, inside the folder's real path.</summary>
    private (string? File, AssetProblem Problem) Locate(string path, string[] extensions)
    {
        if (Resolve(path) is not { } basePath) return (null, AssetProblem.Refused);
        foreach (var extension in extensions)
        {
            var candidate = basePath + extension;
            if (!File.Exists(candidate)) continue;
            // The name reads as inside; a link on the way may still lead out. Without one below the
            // folder it cannot, which takes a look at each name rather than resolving both paths whole.
            if (RealPath.HasNoLinkBelow(Root, candidate)) return (candidate, AssetProblem.None);
            if (RealPath.Within(Root, candidate) is { } real) return (real, AssetProblem.None);
            Log.Write($"Resource path refused (a link leads outside the resources folder): \"{path}\"");
            return (null, AssetProblem.Refused);
        }
        return (null, AssetProblem.Missing);
    }

    /// <summary>The full path for a resource path, or null when it would leave the resources folder.</summary>
    public string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0') || Path.IsPathRooted(path) || path.Contains('\\'))
        {
            Refuse(path);
            return null;
        }
        string full;
        try { full = Path.GetFullPath(Path.Combine(Root, path)); }
        catch (Exception) { Refuse(path); return null; }
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
        {
            Refuse(path);
            return null;
        }
        return full;
    }

    private void Refuse(string path) => Log.Write($"Resource path refused (outside the resources folder): \"{path}\"");
}
