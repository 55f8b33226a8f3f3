using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The textures of rendered pages: per page a whole-page texture, and at high zoom a texture of the
/// part in view. Counts their bytes for the memory budget and recycles the pixel arrays of released
/// textures, since pages of one act at one zoom are all the same size. Main thread only.
/// </summary>
internal sealed class PageTextures
{
    private const int MaxSpares = 2;

    internal sealed class Slot
    {
        public Texture? Full;
        public float FullScale;
        public Texture? Part;
        public float PartScale;
        /// <summary>Where the part lies, in pixels of the whole page at <see cref="PartScale"/>.</summary>
        public PixelRect PartRect;

        public long Bytes => SizeOf(Full) + SizeOf(Part);
    }

    private readonly Dictionary<int, Slot> _slots = new();
    private readonly List<byte[]> _spares = new();
    private readonly List<int> _scratch = new();

    public long Bytes { get; private set; }

    /// <summary>Textures held, whole pages and parts.</summary>
    public int TextureCount { get; private set; }

    public IEnumerable<int> Pages => _slots.Keys;

    public Slot? Get(int page) => _slots.GetValueOrDefault(page);

    /// <summary>Takes a render: a whole page replaces the page's textures, a part replaces its part
    /// and keeps the whole page under it as a preview. Releases the bitmap.</summary>
    public void Install(int page, PdfBitmap bitmap, float scale, PixelRect? region)
    {
        var texture = ToTexture(page, bitmap);
        if (!_slots.TryGetValue(page, out var slot)) _slots[page] = slot = new Slot();
        Bytes -= slot.Bytes;
        if (region is { } part)
        {
            Drop(ref slot.Part);
            slot.Part = texture;
            slot.PartScale = scale;
            slot.PartRect = part;
        }
        else
        {
            Drop(ref slot.Full);
            Drop(ref slot.Part);
            slot.Full = texture;
            slot.FullScale = scale;
        }
        Bytes += slot.Bytes;
        Count();
    }

    public void Release(int page)
    {
        if (!_slots.Remove(page, out var slot)) return;
        Bytes -= slot.Bytes;
        Drop(ref slot.Full);
        Drop(ref slot.Part);
        Count();
    }

    /// <summary>Releases every page outside first .. last.</summary>
    public void ReleaseOutside(int first, int last)
    {
        _scratch.Clear();
        foreach (int page in _slots.Keys)
            if (page < first || page > last) _scratch.Add(page);
        foreach (int page in _scratch) Release(page);
    }

    /// <summary>The held page farthest from <paramref name="centre"/> outside first .. last, or -1.</summary>
    public int FarthestOutside(int first, int last, int centre)
    {
        int best = -1, distance = -1;
        foreach (int page in _slots.Keys)
        {
            if (page >= first && page <= last) continue;
            int d = Math.Abs(page - centre);
            if (d > distance) (best, distance) = (page, d);
        }
        return best;
    }

    public void Clear()
    {
        _scratch.Clear();
        _scratch.AddRange(_slots.Keys);
        foreach (int page in _scratch) Release(page);
    }

    private Texture ToTexture(int page, PdfBitmap bitmap)
    {
        try
        {
            int w = bitmap.Width, h = bitmap.Height, row = w * 4;
            byte[] pixels = TakeSpare(row * h);
            var source = bitmap.Span;
            if (bitmap.Stride == row) source[..(row * h)].CopyTo(pixels);
            else
                for (int y = 0; y < h; y++)
                    source.Slice(y * bitmap.Stride, row).CopyTo(pixels.AsSpan(y * row, row));
            return Texture.FromPixels("pdf page " + (page + 1), w, h, pixels);
        }
        finally
        {
            bitmap.Release();
        }
    }

    private byte[] TakeSpare(int length)
    {
        for (int i = 0; i < _spares.Count; i++)
        {
            var spare = _spares[i];
            if (spare.Length < length || spare.Length > length + length / 8) continue;
            _spares.RemoveAt(i);
            return spare;
        }
        return GC.AllocateUninitializedArray<byte>(length);
    }

    private void Drop(ref Texture? texture)
    {
        if (texture is null) return;
        // Backends read the pixels only while a texture is alive, so a released one's array is free.
        var pixels = texture.Pixels;
        texture.Dispose();
        texture = null;
        if (pixels is null) return;
        if (_spares.Count == MaxSpares) _spares.RemoveAt(0);
        _spares.Add(pixels);
    }

    private void Count()
    {
        int count = 0;
        foreach (var slot in _slots.Values) count += (slot.Full is null ? 0 : 1) + (slot.Part is null ? 0 : 1);
        TextureCount = count;
    }

    private static long SizeOf(Texture? t) => t?.Pixels is { } p ? p.LongLength : 0;
}
