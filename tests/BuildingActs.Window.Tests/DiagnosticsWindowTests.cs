using System.Net;
using System.Net.Sockets;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// With diagnostics switched on, the main screen's two diagnostic buttons, the login screen with its
/// immediate-mode button, and the profile screen whose fetch finds no service: saved as
/// "diagnostics-main.png", "diagnostic-login.png" and "diagnostic-profile-offline.png".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DiagnosticsWindowTests(VirtualDisplay display)
{
    private sealed record Shot(string Path, Rect Area);

    private static string RefusingAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/script_legal_acts2.php";
    }

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, Shot> shots)
    {
        IEnumerable<object?> Take(string name, Rect area)
        {
            shots[name] = new Shot(w.Capture(name), area);
            yield return null;
        }
        Rect Of(string name) => w.Scene.Find(name)!.Transform.WorldRect;
        // The immediate-mode button's rectangle, given from the top-left, in the engine's screen space.
        Rect Gui(float x, float width) => new(x, w.Scene.ScreenSize.Y - 100, width, 100);

        foreach (var s in w.MainScreenShown()) yield return s;
        foreach (var s in Take("diagnostics-main", Of("DiagnosticLoginButton"))) yield return s;

        foreach (var s in w.Tap(Of("DiagnosticLoginButton").Center)) yield return s;
        foreach (var s in w.Wait(1)) yield return s;
        foreach (var s in Take("diagnostic-login", Gui(200, 100))) yield return s;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Wait(1)) yield return s;

        foreach (var s in w.Tap(Of("DiagnosticProfileButton").Center)) yield return s;
        foreach (var s in w.Until(() => w.Log.Lines.Contains("Get profile error"))) yield return s;
        foreach (var s in w.Wait(1)) yield return s;
        foreach (var s in Take("diagnostic-profile-offline", w.Scene.Find("InfoPopupView")!.Find("Card")!.Transform.WorldRect)) yield return s;
    }

    [SkippableFact]
    public void The_diagnostic_buttons_lead_to_screens_that_draw_their_button_and_an_offline_service_shows_the_popup()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shots = new Dictionary<string, Shot>();
        Environment.SetEnvironmentVariable(AppSettings.DiagnosticsVariable, "true");
        Environment.SetEnvironmentVariable(AppSettings.ServiceAddressVariable, RefusingAddress());
        var app = new AppWindow();
        try { app.RunToEnd(w => Script(w, shots), shots.Keys); }
        finally
        {
            Environment.SetEnvironmentVariable(AppSettings.DiagnosticsVariable, null);
            Environment.SetEnvironmentVariable(AppSettings.ServiceAddressVariable, null);
        }

        var main = shots["diagnostics-main"];
        Assert.True(Screenshot.Load(main.Path).Share(main.Area, Palette.Light.Primary, 30) > 0.5, "the diagnostic login button is not on the main screen");
        var login = shots["diagnostic-login"];
        Assert.True(Screenshot.Load(login.Path).Share(login.Area, new Color(0.2f, 0.4f, 0.75f), 30) > 0.4, "no Login button in the immediate-mode pass");
        var offline = shots["diagnostic-profile-offline"];
        Assert.True(Screenshot.Load(offline.Path).Share(offline.Area, Color.White, 20) > 0.5, "no popup card");
    }
}
