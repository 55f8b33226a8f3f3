using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// A diagnostic screen: opening it fetches the profile; its one immediate-mode button, "Login2",
/// logs in with an empty login and password. Every outcome and change of the user model goes to
/// the diagnostic log only.
/// </summary>
public sealed class ProfileView : View, IImmediateGui
{
    private static readonly Rect LoginButton = new(200, 0, 200, 100);

    private string? _name;
    private string? _id;

    protected override void OnCreated() => ImmediateGuiSystem.For(Scene).Register(this);

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(true);
        UserService.GetProfile();
    }

    // No login handler here: the outcome is told to no one, though a token it brings is kept.
    public void OnGui(ImmediateGui gui)
    {
        if (DiagnosticGui.Button(gui, LoginButton, "Login2", IsInFront)) UserService.Login("", "", this);
    }

    public void OnGetProfileComplete(RequestStatus status) =>
        Scene.Log.Write(status == RequestStatus.ERROR ? "Get profile error" : "Get profile success");

    public void OnProfileChange(UserModel.IProfile profile)
    {
        _name = profile.name;
        _id = profile.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Scene.Log.Write("Profile data changed");
        var friends = new List<UserModel.IProfile>();
        for (int i = 0; i < 4; i++) friends.Add(new UserModel.IProfile { id = 0, name = "hej" + i });
        UserModel.ProfileList.Value = friends;
    }

    public void OnFriendListChange(List<UserModel.IProfile> list)
    {
        var current = UserModel.ProfileList.Value;
        Scene.Log.Write(current.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var friend in current) Scene.Log.Write(friend.name ?? "");
        Scene.Log.Write("friend data changed");
    }

    /// <summary>The last profile received, as the screen keeps it (name, id in decimal).</summary>
    internal (string? Name, string? Id) LastProfile => (_name, _id);

    protected override void RegisterEvents()
    {
        UserService.OnGetProfileComplete += OnGetProfileComplete;
        UserModel.Profile.OnChange += OnProfileChange;
        UserModel.ProfileList.OnChange += OnFriendListChange;
    }

    protected override void Initialize() { }

    protected override void UnregisterEvents()
    {
        UserService.OnGetProfileComplete -= OnGetProfileComplete;
        UserModel.Profile.OnChange -= OnProfileChange;
        UserModel.ProfileList.OnChange -= OnFriendListChange;
    }
}
