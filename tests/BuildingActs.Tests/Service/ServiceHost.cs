using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.Service;

/// <summary>
/// The real scene in the headless host, its request layer pointed at a loopback server (or at a
/// port nobody listens on). The services' shared state is forgotten before and after, as at the
/// start of a run.
/// </summary>
public sealed class ServiceHost : IAsyncDisposable
{
    private ServiceHost(LoopbackServer server, AppHost app)
    {
        Server = server;
        App = app;
    }

    public LoopbackServer Server { get; }
    public AppHost App { get; }
    public Engine.HeadlessHost Host => App.Host;
    public NetworkUtility Network => NetworkUtility.Instance!;
    public InfoPopupView Popup => AppViewHelper.Instance!.InfoPopupView!;

    /// <param name="refused">point the service address at a port nobody listens on</param>
    /// <param name="settings">further settings; the service address and time-out are laid over them</param>
    public static async Task<ServiceHost> StartAsync(double timeOut = AppSettings.DefaultRequestTimeOut, bool refused = false, AppSettings? settings = null)
    {
        UserService.Reset();
        var server = await LoopbackServer.StartAsync();
        var app = new AppHost(settings: (settings ?? new AppSettings()) with
        {
            ServiceAddress = refused ? LoopbackServer.RefusingAddress() : server.ServiceAddress,
            RequestTimeOut = timeOut,
        });
        app.Started();
        return new ServiceHost(server, app);
    }

    /// <summary>True once the connection popup has opened with its message and title.</summary>
    public bool PopupShows =>
        Popup.SceneObject.ActiveSelf
        && Popup.errorText!.Text == NetworkUtility.ConnectionErrorMessage
        && Popup.titleText!.Text == NetworkUtility.ConnectionErrorTitle;

    /// <summary>Closes the popup with the back key once it may close.</summary>
    public void ClosePopup()
    {
        Host.RunFor(1);
        Host.PressBack();
        Host.RunFor(1);
        Assert.False(Popup.SceneObject.ActiveSelf);
    }

    public void WaitUntil(Func<bool> condition, string what) => Host.WaitUntil(condition, what);

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Server.DisposeAsync();
        UserService.Reset();
    }
}
