using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>The screen registry: one reference per screen, set in the scene. The first registry created wins.</summary>
public sealed class AppViewHelper : Component
{
    public static AppViewHelper? Instance { get; private set; }

    public MainView? MainView;
    // Screens that are not built yet keep their base type until they are.
    public Component? MenuWindow;
    public View? SpecialitiesMenuView;
    public View? ActsView;
    public PDFActView? PDFActView;
    public View? AboutView;
    public View? FavouriteView;
    public View? InfoPopupView;

    protected override void OnCreated()
    {
        if (Instance.IsAlive())
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
    }
}
