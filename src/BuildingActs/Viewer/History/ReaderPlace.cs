namespace BuildingActs;

/// <summary>A place in the reader: the act (path and name, as the lists give them), the page at the
/// view's top and how far down it (page points), and the zoom as a multiple of the page width fitted.</summary>
public readonly record struct ReaderPlace(string Path, string Name, int Page, double Top, float Zoom)
{
    /// <summary>The same act and page, within a few points: a jump from here to here is no new place.</summary>
    public bool SameSpot(ReaderPlace other) =>
        Path == other.Path && Name == other.Name && Page == other.Page && Math.Abs(Top - other.Top) < 4 && Math.Abs(Zoom - other.Zoom) < 0.01f;
}
