using System.Collections.Concurrent;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// GPU copies of the engine's textures, kept in <see cref="Texture.NativeHandle"/>: uploaded when
/// first drawn, uploaded again when their pixels change, freed on the drawing thread at the start
/// of the frame after they are released.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly HashSet<Texture> _uploaded = new(ReferenceEqualityComparer.Instance);
    // Textures may be released from any thread; GL calls belong to the drawing thread.
    private readonly ConcurrentQueue<Texture> _released = new();
    private readonly Action<Texture> _onReleased;
    private readonly DiagnosticLog _log;
    private long _bytes;
    private int _count;

    /// <summary>Bytes of the GPU copies held (RGBA, mipmaps not counted); read from any thread.</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>GPU textures held; read from any thread.</summary>
    public int Count => Volatile.Read(ref _count);

    public TextureCache(DiagnosticLog log)
    {
        _log = log;
        _onReleased = _released.Enqueue;
    }

    /// <summary>The GPU texture to draw, or null when there is none (released, or could not be decoded).</summary>
    public Texture2D? Get(Texture texture)
    {
        if (texture.IsReleased) return null;
        if (texture.NativeHandle is not Uploaded uploaded || uploaded.Owner != this)
        {
            uploaded = new Uploaded(this);
            texture.NativeHandle = uploaded;
            texture.Released += _onReleased;
            _uploaded.Add(texture);
            Load(texture, uploaded);
        }
        else if (texture.Pixels != null && uploaded.Version != texture.Version)
        {
            Refresh(texture, uploaded);
        }
        return uploaded.Failed ? null : uploaded.Handle;
    }

    public void FreeReleased()
    {
        while (_released.TryDequeue(out var texture)) Forget(texture);
    }

    public void Dispose()
    {
        FreeReleased();
        foreach (var texture in _uploaded.ToArray()) Forget(texture);
    }

    private void Forget(Texture texture)
    {
        if (!_uploaded.Remove(texture)) return;
        texture.Released -= _onReleased;
        if (texture.NativeHandle is Uploaded uploaded && uploaded.Owner == this)
        {
            if (!uploaded.Failed) Unload(uploaded);
            texture.NativeHandle = null;
        }
    }

    private void Refresh(Texture texture, Uploaded uploaded)
    {
        if (!uploaded.Failed && uploaded.Width == texture.Width && uploaded.Height == texture.Height)
        {
            UpdateTexture(uploaded.Handle, texture.Pixels.AsSpan(0, texture.Width * texture.Height * 4));
            uploaded.Version = texture.Version;
            return;
        }
        if (!uploaded.Failed) Unload(uploaded);
        Load(texture, uploaded);
    }

    private void Load(Texture texture, Uploaded uploaded)
    {
        uploaded.Version = texture.Version;
        uploaded.Failed = true;
        if (texture.Pixels is { } pixels) LoadPixels(texture, pixels, uploaded);
        else if (texture.Encoded is { } encoded) LoadEncoded(texture, encoded, uploaded);
        if (uploaded.Failed) return;
        SetTextureFilter(uploaded.Handle, TextureFilter.Bilinear);
        // Repeat wrapping would bleed the opposite edge into the border under bilinear filtering.
        SetTextureWrap(uploaded.Handle, TextureWrap.Clamp);
    }

    private unsafe void LoadPixels(Texture texture, byte[] pixels, Uploaded uploaded)
    {
        if (!Texture.IsUsableSize(texture.Width, texture.Height))
        {
            _log.Write($"The image {texture.Name} is {texture.Width} x {texture.Height} pixels; it is not drawn.");
            return;
        }
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data, Width = texture.Width, Height = texture.Height,
                Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded.Handle = LoadTextureFromImage(image);
        }
        if (Loaded(texture, uploaded)) texture.MarkUploaded();
    }

    private void LoadEncoded(Texture texture, byte[] encoded, Uploaded uploaded)
    {
        // The decoder trusts the header and would try to allocate whatever it claims.
        if (!Texture.IsUsableSize(texture.Width, texture.Height))
        {
            _log.Write($"The image {texture.Name} claims {texture.Width} x {texture.Height} pixels; it is not drawn.");
            return;
        }
        var image = LoadImageFromMemory(IsJpeg(encoded) ? ".jpg" : ".png", encoded);
        if (!IsImageValid(image) || image.Width != texture.Width || image.Height != texture.Height)
        {
            if (IsImageValid(image)) UnloadImage(image);
            _log.Write($"Could not decode the image {texture.Name}; it is not drawn.");
            return;
        }
        uploaded.Handle = LoadTextureFromImage(image);
        UnloadImage(image);
        if (!Loaded(texture, uploaded)) return;
        // Images are often drawn smaller than they are; mipmaps keep them smooth.
        GenTextureMipmaps(ref uploaded.Handle);
    }

    private bool Loaded(Texture texture, Uploaded uploaded)
    {
        uploaded.Failed = !IsTextureValid(uploaded.Handle);
        uploaded.Width = texture.Width;
        uploaded.Height = texture.Height;
        if (uploaded.Failed) _log.Write($"Could not upload the image {texture.Name} to the GPU; it is not drawn.");
        else Counted(uploaded, +1);
        return !uploaded.Failed;
    }

    private void Unload(Uploaded uploaded)
    {
        UnloadTexture(uploaded.Handle);
        Counted(uploaded, -1);
    }

    private void Counted(Uploaded uploaded, int sign)
    {
        Interlocked.Add(ref _bytes, sign * 4L * uploaded.Width * uploaded.Height);
        Interlocked.Add(ref _count, sign);
    }

    private static bool IsJpeg(byte[] data) => data.Length > 2 && data[0] == 0xFF && data[1] == 0xD8;

    private sealed class Uploaded(TextureCache owner)
    {
        public readonly TextureCache Owner = owner;
        public Texture2D Handle;
        public int Version, Width, Height;
        public bool Failed;
    }
}
