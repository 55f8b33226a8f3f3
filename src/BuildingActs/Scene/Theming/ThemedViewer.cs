using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Scenes;

/// <summary>Gives the PDF viewer on its object the palette's look, and its pages the night colours when asked.</summary>
public sealed class ThemedViewer : Component, IThemed
{
    [SceneField(Optional = true)] private Palette? _palette;
    [SceneField] private bool _nightPages;

    public bool NightPages
    {
        get => _nightPages;
        set
        {
            _nightPages = value;
            if (_palette != null) ApplyPalette(_palette);
        }
    }

    public void ApplyPalette(Palette palette)
    {
        _palette = palette;
        if (GetComponent<PdfViewer>() is not { } viewer) return;
        viewer.Look = Scenes.NightPages.Look(palette, _nightPages);
        viewer.PageColours = _nightPages ? Scenes.NightPages.Colours : null;
    }
}
