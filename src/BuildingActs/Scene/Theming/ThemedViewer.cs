using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Scenes;

/// <summary>Gives the PDF viewer on its object the palette's look.</summary>
public sealed class ThemedViewer : Component, IThemed
{
    public void ApplyPalette(Palette palette)
    {
        if (GetComponent<PdfViewer>() is { } viewer) viewer.Look = ReaderScreen.ViewerLook(palette);
    }
}
