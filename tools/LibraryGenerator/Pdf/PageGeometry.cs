namespace BuildingActs.LibraryGenerator.Pdf;

/// <summary>A4 in points with the margins of a printed act.</summary>
public static class PageGeometry
{
    public const double Width = 595.28;
    public const double Height = 841.89;
    public const double Left = 72;
    public const double Right = Width - 72;
    public const double Top = 68;
    public const double Bottom = Height - 76;
    public const double FooterBaseline = Height - 42;
    public const double TextWidth = Right - Left;
}
