namespace BuildingActs.Engine;

/// <summary>
/// The application resources, loaded by path without extension from one folder: text ("dokumenty"
/// loads dokumenty.xml), bytes (PDF assets), images and fonts. A path that would
/// leave the folder is refused: the load answers nothing and the refusal is logged.
/// </summary>
public sealed class Resources
{
    private static readonly string[] TextExtensions = [".xml", ".txt", ".json"];
    private static readonly string[] ByteExtensions = [".pdf", ".bytes", ""];
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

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

    public string? LoadText(string path) => Find(path, TextExtensions) is { } file ? File.ReadAllText(file) : null;

    public byte[]? LoadBytes(string path) => Find(path, ByteExtensions) is { } file ? File.ReadAllBytes(file) : null;

    /// <summary>An image by path; loaded once and shared.</summary>
    public Texture? LoadImage(string path)
    {
        if (_images.TryGetValue(path, out var cached)) return cached;
        if (Find(path, ImageExtensions) is not { } file) return null;
        var texture = Texture.FromEncoded(path, File.ReadAllBytes(file));
        _images[path] = texture;
        return texture;
    }

    /// <summary>A TrueType font by path; loaded once and shared.</summary>
    public FontFace? LoadFont(string path)
    {
        if (_fonts.TryGetValue(path, out var cached)) return cached;
        if (Find(path, [".ttf", ".otf"]) is not { } file) return null;
        var font = FontFace.Load(file);
        _fonts[path] = font;
        return font;
    }

    /// <summary>The full file path of a resource file given with its extension, or null (missing or refused).</summary>
    public string? FilePath(string pathWithExtension) => Find(pathWithExtension, [""]);

    private string? Find(string path, string[] extensions)
    {
        if (Resolve(path) is not { } basePath) return null;
        foreach (var extension in extensions)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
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
