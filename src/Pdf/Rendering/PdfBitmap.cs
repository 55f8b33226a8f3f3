namespace BuildingActs.Pdf;

/// <summary>
/// A rendered page or region: RGBA, 8 bits a channel, rows top to bottom, white background.
/// The pixel array comes from a pool and may be longer than <see cref="Stride"/> x <see cref="Height"/>;
/// call <see cref="Release"/> (or Dispose) once the pixels are uploaded so the next render reuses it.
/// </summary>
public sealed class PdfBitmap : IDisposable
{
    internal static PixelPool Pool => PixelPool.Shared;

    private byte[]? _pixels;

    internal PdfBitmap(byte[] pixels, int width, int height, int stride)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
        Stride = stride;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Bytes from one row to the next.</summary>
    public int Stride { get; }
    public int ByteCount => Stride * Height;

    /// <summary>Seconds the PDFium thread spent drawing it, waits between its steps left out.</summary>
    internal double RenderSeconds { get; set; }

    public bool IsReleased => Volatile.Read(ref _pixels) is null;

    /// <summary>The pooled array; only the first <see cref="ByteCount"/> bytes are the image.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? throw new ObjectDisposedException(nameof(PdfBitmap));

    public ReadOnlySpan<byte> Span => Pixels.AsSpan(0, ByteCount);

    /// <summary>Returns the pixels to the pool. Safe to call more than once.</summary>
    public void Release()
    {
        byte[]? pixels = Interlocked.Exchange(ref _pixels, null);
        if (pixels is not null)
            Pool.Return(pixels);
    }

    public void Dispose() => Release();
}
