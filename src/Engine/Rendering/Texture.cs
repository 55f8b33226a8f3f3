namespace BuildingActs.Engine;

/// <summary>
/// An image the window backend can draw: either an encoded file (PNG, JPEG) that the backend
/// decodes, or raw RGBA pixels that code fills (rendered PDF pages). Headless, only the size matters.
/// </summary>
public sealed class Texture : IAsset, IDisposable
{
    private Texture(string name, int width, int height, byte[]? encoded, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Encoded = encoded;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The file's bytes, for the backend to decode.</summary>
    public byte[]? Encoded { get; }

    /// <summary>RGBA pixels, rows top to bottom, Width × 4 bytes each.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Changes when the pixels change, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Set and owned by the window backend.</summary>
    public object? NativeHandle { get; set; }

    public bool IsReleased { get; private set; }

    /// <summary>Backends free native textures of released ones on the drawing thread.</summary>
    public event Action<Texture>? Released;

    /// <summary>The longest side of an image that is made into a texture.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most pixels of an image that is made into a texture (256 MB as RGBA).</summary>
    public const long MaxPixels = 64L << 20;

    /// <summary>Whether an image of this size may become a texture: not empty, not negative, not absurd.</summary>
    public static bool IsUsableSize(int width, int height) =>
        width is > 0 and <= MaxSide && height is > 0 and <= MaxSide && (long)width * height <= MaxPixels;

    /// <summary>An encoded PNG or JPEG; throws <see cref="InvalidDataException"/> when its header
    /// gives no usable size, so a crafted header never reaches the decoder.</summary>
    public static Texture FromEncoded(string name, byte[] data) =>
        TryFromEncoded(name, data) ?? throw new InvalidDataException($"The image {name} has no usable size in its header.");

    /// <summary>Like <see cref="FromEncoded"/>, answering null for an image it refuses.</summary>
    public static Texture? TryFromEncoded(string name, byte[] data)
    {
        var (w, h) = ImageHeader.ReadSize(data);
        return IsUsableSize(w, h) ? new Texture(name, w, h, data, null) : null;
    }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        return new Texture(name, width, height, null, rgba);
    }

    /// <summary>
    /// Called once a backend that keeps its own copy (a GPU texture) has uploaded the pixels: the
    /// texture lets go of them, and the owner may reuse them. Null: the pixels stay, as a backend
    /// that uploads again (a second window) or one that reads them needs.
    /// </summary>
    public Action<Texture>? PixelsUploaded { get; set; }

    /// <summary>The backend has its copy of the pixels; lets go of them when the owner asked for that.</summary>
    public void MarkUploaded()
    {
        if (PixelsUploaded is not { } then) return;
        PixelsUploaded = null;
        Pixels = null;
        then(this);
    }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        Released?.Invoke(this);
    }
}
