using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>The way to the diagnostic screens, over the main screen while diagnostics are switched on: each opens with the main screen as its caller.</summary>
public sealed class DiagnosticsButtons : Component
{
    [SceneField] public Button? loginButton;
    [SceneField] public Button? profileButton;
    [SceneField] public MainView? mainView;
    [SceneField] public LoginView? loginView;
    [SceneField] public ProfileView? profileView;

    protected override void OnSetUp()
    {
        loginButton!.Clicked.AddListener(OpenLogin);
        profileButton!.Clicked.AddListener(OpenProfile);
    }

    protected override void OnDestroyed()
    {
        loginButton?.Clicked.RemoveListener(OpenLogin);
        profileButton?.Clicked.RemoveListener(OpenProfile);
    }

    private void OpenLogin() => loginView!.Open(mainView, mainView!.OnBack, []);

    private void OpenProfile() => profileView!.Open(mainView, mainView!.OnBack, []);
}
