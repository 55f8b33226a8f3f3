namespace BuildingActs.Pdf;

/// <summary>How a newly loaded document is zoomed to the viewer.</summary>
public enum PageFitting
{
    /// <summary>The width most pages have fills the viewer's width, less the margins; a wider
    /// sheet is drawn at the same zoom and scrolled across.</summary>
    FitWidth,
    /// <summary>The height most pages have fills the viewer's height, less the margins.</summary>
    FitHeight,
    /// <summary>A whole page is in view: the smaller of the two fits.</summary>
    WholePage,
    /// <summary>The zoom the user chose is kept.</summary>
    FreeZoom,
}
