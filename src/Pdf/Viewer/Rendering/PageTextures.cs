using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The textures of rendered pages: per page a whole-page texture, and at high zoom a texture of the
/// part in view. A texture shows its render's pooled pixels without a copy and gives them back to
/// the pool once a backend has its own copy (a GPU texture), or else when released (backends read
/// a texture's pixels only while it is alive, on this thread). Counts their bytes for the memory
/// budget, wherever they live. Main thread only.
/// </summary>
internal sealed class PageTextures
{
    internal sealed class Slot
    {
        public Texture? Full;
        public float FullScale;
        public Texture? Part;
        public float PartScale;
        /// <summary>Where the part lies, in pixels of the whole page at <see cref="PartScale"/>.</summary>
        public PixelRect PartRect;
        /// <summary>Whether the whole-page texture has been in view since it came.</summary>
        public bool Shown;
        internal PdfBitmap? FullPixels, PartPixels;

        public long Bytes => SizeOf(Full) + SizeOf(Part);
    }

    private readonly Dictionary<int, Slot> _slots = new();
    private readonly List<int> _scratch = new();

    public long Bytes { get; private set; }

    /// <summary>Textures held, whole pages and parts.</summary>
    public int TextureCount { get; private set; }

    public IEnumerable<int> Pages => _slots.Keys;

    public Slot? Get(int page) => _slots.GetValueOrDefault(page);

    /// <summary>Takes a render: a whole page replaces the page's textures, a part replaces its part
    /// and keeps the whole page under it as a preview. The bitmap is the texture's from now on.</summary>
    public void Install(int page, PdfBitmap bitmap, float scale, PixelRect? region)
    {
        var (texture, pixels) = ToTexture(page, bitmap);
        if (!_slots.TryGetValue(page, out var slot)) _slots[page] = slot = new Slot();
        Bytes -= slot.Bytes;
        if (region is { } part)
        {
            Drop(ref slot.Part, ref slot.PartPixels);
            (slot.Part, slot.PartPixels, slot.PartScale, slot.PartRect) = (texture, pixels, scale, part);
        }
        else
        {
            Drop(ref slot.Full, ref slot.FullPixels);
            Drop(ref slot.Part, ref slot.PartPixels);
            (slot.Full, slot.FullPixels, slot.FullScale, slot.Shown) = (texture, pixels, scale, false);
        }
        Bytes += slot.Bytes;
        Count();
    }

    public void Release(int page)
    {
        if (!_slots.Remove(page, out var slot)) return;
        Bytes -= slot.Bytes;
        Drop(ref slot.Full, ref slot.FullPixels);
        Drop(ref slot.Part, ref slot.PartPixels);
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

    private static (Texture, PdfBitmap?) ToTexture(int page, PdfBitmap bitmap)
    {
        string name = "pdf page " + (page + 1);
        int w = bitmap.Width, h = bitmap.Height, row = w * 4;
        if (bitmap.Stride == row)
        {
            var shown = Texture.FromPixels(name, w, h, bitmap.Pixels);
            shown.PixelsUploaded = _ => bitmap.Release();
            return (shown, bitmap);
        }
        // Rows with padding: the texture wants them packed.
        var packed = GC.AllocateUninitializedArray<byte>(row * h);
        for (int y = 0; y < h; y++)
            bitmap.Span.Slice(y * bitmap.Stride, row).CopyTo(packed.AsSpan(y * row, row));
        bitmap.Release();
        var copy = Texture.FromPixels(name, w, h, packed);
        copy.PixelsUploaded = _ => { };
        return (copy, null);
    }

    private static void Drop(ref Texture? texture, ref PdfBitmap? pixels)
    {
        texture?.Dispose();
        texture = null;
        pixels?.Release();
        pixels = null;
    }

    private void Count()
    {
        int count = 0;
        foreach (var slot in _slots.Values) count += (slot.Full is null ? 0 : 1) + (slot.Part is null ? 0 : 1);
        TextureCount = count;
    }

    // As the pool sizes its arrays, whether the pixels are still here or only on the GPU now.
    private static long SizeOf(Texture? t) => t is null ? 0 : PixelPool.ArrayLength(4L * t.Width * t.Height);
}
