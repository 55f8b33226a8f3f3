using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>A click on the dark backdrop beside the open side menu closes the menu, as a click outside a menu does on a desktop.</summary>
public sealed class MenuBackdrop : Component, IPointerClickHandler
{
    [SceneField] public MenuTab? tab;

    // The backdrop takes hits only while the menu is open or opening (MenuTab's fade says so).
    public void OnPointerClick(PointerEvent e) => tab!.Close();
}
