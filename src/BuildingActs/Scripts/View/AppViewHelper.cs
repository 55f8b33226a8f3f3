using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>The screen registry: one reference per screen, set in the scene. The first registry created wins.</summary>
public sealed class AppViewHelper : Component
{
    public static AppViewHelper? Instance { get; private set; }

    [SceneField] public MainView? MainView;
    [SceneField] public MenuWindow? MenuWindow;
    [SceneField] public SpecialitiesMenuView? SpecialitiesMenuView;
    [SceneField] public ActsView? ActsView;
    [SceneField] public PDFActView? PDFActView;
    [SceneField] public AboutView? AboutView;
    [SceneField] public FavouriteView? FavouriteView;
    [SceneField] public InfoPopupView? InfoPopupView;
    [SceneField] public FullTextSearchView? FullTextSearchView;

    protected override void OnCreated()
    {
        if (Instance.IsAlive())
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
    }

    /// <summary>The registered screen that is showing with nothing opened over it, other than the one named; none when no screen shows.</summary>
    public View? FrontScreen(View? except = null)
    {
        View?[] screens = [MainView, SpecialitiesMenuView, ActsView, PDFActView, AboutView, FavouriteView, InfoPopupView, FullTextSearchView];
        foreach (var screen in screens)
            if (screen.IsAlive() && screen != except && screen!.IsShowingInFront) return screen;
        // The diagnostic screens are not listed, yet a popup may open over them.
        View?[] unlisted = [Scene.FindComponent<LoginView>(), Scene.FindComponent<ProfileView>()];
        foreach (var screen in unlisted)
            if (screen.IsAlive() && screen != except && screen!.IsShowingInFront) return screen;
        return null;
    }
}
