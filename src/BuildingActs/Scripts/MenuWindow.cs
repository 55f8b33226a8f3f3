using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The side menu's content: a button per destination (favourites, specialities, the search in the acts' text, about), one that
/// sends the application to the background and one that closes the menu. Each destination closes
/// the menu and opens its screen in the same press.
/// </summary>
public sealed class MenuWindow : Component
{
    /// <summary>Nothing reads or writes it.</summary>
    public bool Closed { get; private set; }

    [SceneField] public Button? favouriteButton;
    [SceneField] public Button? specialityButton;
    [SceneField] public Button? fullTextButton;
    [SceneField] public Button? aboutButton;
    [SceneField] public Button? closeApp;
    // The desktop's side bar is never closed, so it has no close control.
    [SceneField(Optional = true)] public Button? closeButton;
    [SceneField] public MenuTab? tab;

    protected override void OnSetUp() => RegisterEvents();

    // The favourites and about screens hide the menu while they show and bring it back when they
    // close; each time, the click effect turns to the menu's canvas.
    protected override void OnEnabled() => ClickEffect.Raycaster = GetComponentInParent<PointerHitTester>();

    protected override void OnDestroyed() => UnRegisterEvents();

    private void RegisterEvents()
    {
        favouriteButton?.Clicked.AddListener(FavouriteClick);
        specialityButton?.Clicked.AddListener(SpecialityClick);
        fullTextButton?.Clicked.AddListener(FullTextClick);
        aboutButton?.Clicked.AddListener(AboutClick);
        closeApp?.Clicked.AddListener(CloseApp);
        closeButton?.Clicked.AddListener(Close);
    }

    private void UnRegisterEvents()
    {
        favouriteButton?.Clicked.RemoveAllListeners();
        specialityButton?.Clicked.RemoveAllListeners();
        fullTextButton?.Clicked.RemoveAllListeners();
        aboutButton?.Clicked.RemoveAllListeners();
        closeApp?.Clicked.RemoveAllListeners();
        closeButton?.Clicked.RemoveAllListeners();
    }

    private void FavouriteClick()
    {
        tab!.Close();
        AppViewHelper.Instance!.FavouriteView?.Open(this, OnBack, []);
    }

    // The specialities menu belongs to the main screen: it hides the main screen and hands control back to it.
    private void SpecialityClick()
    {
        tab!.Close();
        var main = AppViewHelper.Instance!.MainView;
        AppViewHelper.Instance.SpecialitiesMenuView?.Open(main, main != null ? main.OnBack : null, []);
    }

    private void FullTextClick()
    {
        tab!.Close();
        AppViewHelper.Instance!.FullTextSearchView?.Open(this, OnBack, []);
    }

    private void AboutClick()
    {
        tab!.Close();
        AppViewHelper.Instance!.AboutView?.Open(this, OnBack, []);
    }

    /// <summary>Minimises the window; every screen stays as it is.</summary>
    private void CloseApp() => Scene.Services.SendToBackground();

    private void Close() => tab!.Close();

    private void OnBack() { }
}
