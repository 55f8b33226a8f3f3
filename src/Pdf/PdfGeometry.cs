namespace BuildingActs.Pdf;

/// <summary>A page size in PDF points (1/72 inch).</summary>
public readonly record struct PdfSize(float Width, float Height);

/// <summary>A rectangle in page points, origin at the page's bottom-left corner, y upwards as in PDF.</summary>
public readonly record struct PdfRect(float Left, float Bottom, float Right, float Top)
{
    public float Width => Right - Left;
    public float Height => Top - Bottom;
}

/// <summary>A rectangle in pixels of a page rendered at some scale, origin top-left, y downwards.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}
