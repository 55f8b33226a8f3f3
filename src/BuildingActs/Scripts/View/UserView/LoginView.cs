using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// A diagnostic screen: one immediate-mode button, "Login", that logs in with the configured login
/// and password; the outcome goes to the diagnostic log only.
/// </summary>
public sealed class LoginView : View, IImmediateGui
{
    private static readonly Rect LoginButton = new(200, 0, 100, 100);

    [SceneField] private string? _login;
    [SceneField] private string? _password;

    protected override void OnCreated() => ImmediateGuiSystem.For(Scene).Register(this);

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(true);
    }

    public void OnGui(ImmediateGui gui)
    {
        if (DiagnosticGui.Button(gui, LoginButton, "Login", IsInFront)) UserService.Login(_login ?? "", _password ?? "", this);
    }

    public void OnLoginComplete(UserService.LoginError error) =>
        Scene.Log.Write(error == UserService.LoginError.NONE ? "Login success" : string.Format("Login error: {0}", error));

    protected override void RegisterEvents() => UserService.OnLoginComplete += OnLoginComplete;

    protected override void Initialize() { }

    protected override void UnregisterEvents() => UserService.OnLoginComplete -= OnLoginComplete;
}
