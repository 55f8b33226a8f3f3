using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>Gives the context menu on its object the palette's colours.</summary>
public sealed class ThemedMenu : Component, IThemed
{
    public void ApplyPalette(Palette palette)
    {
        if (GetComponent<ContextMenu>() is not { } menu) return;
        menu.Background = palette.Surface;
        menu.Border = palette.Divider;
        menu.Text = palette.Text;
        menu.Hover = palette.PrimaryLight;
    }
}
