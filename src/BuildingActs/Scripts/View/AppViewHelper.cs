using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>The screen registry: one reference per screen, set in the scene. The first registry created wins.</summary>
public sealed class AppViewHelper : Component
{
    public static AppViewHelper? Instance { get; private set; }

    [SceneField] public MainView? MainView;
    // Screens that are not built yet keep their base type, and stay optional, until they are.
    [SceneField(Optional = true)] public Component? MenuWindow;
    [SceneField] public SpecialitiesMenuView? SpecialitiesMenuView;
    [SceneField] public ActsView? ActsView;
    [SceneField] public PDFActView? PDFActView;
    [SceneField(Optional = true)] public View? AboutView;
    [SceneField] public FavouriteView? FavouriteView;
    [SceneField(Optional = true)] public View? InfoPopupView;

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
