using System.Numerics;
using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.Service;

/// <summary>The diagnostic login and profile screens, reached from the main screen with diagnostics on, against the loopback server.</summary>
[Collection(ScreensCollection.Name)]
public sealed class DiagnosticScreensTests
{
    private const string Password = "Ha\"sło\\42";
    private const string Token = "tok-XYZ-987";
    private const string ProfileAnswer = "{\"id\" : 5, \"name\" : \"Ala\"}";

    private static readonly AppSettings Diagnostics = new()
    {
        Diagnostics = true,
        DiagnosticLogin = "diagnostyka@example.org",
        DiagnosticPassword = Password,
    };

    /// <summary>Taps a button of the immediate-mode pass, given in its own pixels (origin top-left).</summary>
    private static void TapGui(ServiceHost service, float x, float y) =>
        service.Host.Tap(new Vector2(x, service.App.Scene.ScreenSize.Y - y));

    private static void Open(ServiceHost service, string button)
    {
        service.Host.Tap(service.App.CenterOf(button));
        service.Host.RunFor(1);
    }

    private static void WaitForTheNetwork(ServiceHost service, int requests) =>
        service.WaitUntil(() => service.Server.Requests.Count >= requests && service.App.Scene.Tasks.RunningCount == 0, $"{requests} answered request(s)");

    /// <summary>The log from the first line equal to <paramref name="from"/>.</summary>
    private static List<string> LogFrom(ServiceHost service, string from) =>
        service.Host.Log.Lines.SkipWhile(l => l != from).ToList();

    private static Reply Answer(RecordedRequest r) => r.Target.EndsWith("login/", StringComparison.Ordinal)
        ? Reply.Json($"{{\"token\" : \"{Token}\"}}")
        : Reply.Json(ProfileAnswer);

    [Fact]
    public async Task Opening_the_profile_screen_writes_the_whole_sequence_each_time_and_keeps_the_profile()
    {
        await using var service = await ServiceHost.StartAsync(settings: Diagnostics);
        service.Server.Answer = Answer;
        string[] sequence = [ProfileAnswer, ProfileAnswer, "Profile data changed", "4", "hej0", "hej1", "hej2", "hej3", "friend data changed", "Get profile success"];

        Open(service, "DiagnosticProfileButton");
        WaitForTheNetwork(service, 1);
        var profile = service.App.Object("ProfileView").GetComponent<ProfileView>()!;
        Assert.True(profile.IsShowingInFront);
        Assert.Equal(sequence, LogFrom(service, ProfileAnswer));
        Assert.Equal(("Ala", "5"), profile.LastProfile);

        service.Host.PressBack();
        service.Host.RunFor(1);
        Assert.True(service.App.Main.IsShowingInFront);
        Open(service, "DiagnosticProfileButton");
        WaitForTheNetwork(service, 2);
        Assert.Equal([.. sequence, .. sequence], LogFrom(service, ProfileAnswer));
    }

    [Fact]
    public async Task A_failed_profile_fetch_writes_its_error_keeps_the_profile_and_shows_the_connection_popup()
    {
        await using var service = await ServiceHost.StartAsync(refused: true, settings: Diagnostics);
        Open(service, "DiagnosticProfileButton");
        service.WaitUntil(() => service.Host.Log.Lines.Contains("Get profile error"), "the profile's failure");
        service.Host.Frame();

        Assert.True(service.PopupShows);
        Assert.DoesNotContain("Profile data changed", service.Host.Log.Lines);
        Assert.Null(UserModel.Profile.Value);
    }

    [Fact]
    public async Task The_login_button_logs_in_with_the_configured_login_and_its_outcome_goes_to_the_log()
    {
        await using var service = await ServiceHost.StartAsync(settings: Diagnostics);
        service.Server.Answer = Answer;
        Open(service, "DiagnosticLoginButton");
        Assert.True(service.App.Object("LoginView").GetComponent<LoginView>()!.IsShowingInFront);

        TapGui(service, 250, 50);
        WaitForTheNetwork(service, 1);
        Assert.Equal("diagnostyka@example.org", System.Text.Json.JsonDocument.Parse(service.Server.Requests.Single().BodyText).RootElement.GetProperty("email").GetString());
        Assert.Equal("Login success", service.Host.Log.Lines[^1]);

        service.Server.Answer = _ => Reply.Json("{\"error\" : \"bad password\"}", 401);
        TapGui(service, 250, 50);
        WaitForTheNetwork(service, 2);
        Assert.Equal("Login error: NOT_RECOGNIZED", service.Host.Log.Lines[^1]);
    }

    [Theory]
    // window size: the button's pixels are more canvas units in a small window
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public async Task The_login_button_sits_inside_the_title_bar_and_under_a_popup_it_is_dimmed_and_takes_no_tap(float width, float height)
    {
        await using var service = await ServiceHost.StartAsync(settings: Diagnostics);
        service.App.Scene.ScreenSize = new Vector2(width, height);
        service.Host.Frame(2);
        service.Server.Answer = Answer;
        Open(service, "DiagnosticLoginButton");
        var login = service.App.Object("LoginView");
        var bar = login.Find("TitleBar")!.Transform.WorldRect;
        var button = new Engine.Rect(200, height - 100, 100, 100);
        Assert.True(bar.YMin < button.YMin && bar.YMax >= button.YMax, $"the button {button} hangs out of the bar {bar}");
        Assert.True(login.Find("Title")!.Transform.WorldRect.YMax <= bar.YMin + 0.5f, "the title is under the bar");
        Engine.Color Fill() => service.Host.Scene.DrawList.Commands.ToArray().Last(c => c.Kind == Engine.DrawKind.Rect && c.Rect == button).Color;
        var bright = Fill();

        service.Popup.Open(null, null, ["Komunikat.", "Uwaga"]);
        service.Host.RunFor(1);
        TapGui(service, 250, 50);
        service.Host.RunFor(0.5);
        Assert.Empty(service.Server.Requests);
        Assert.Equal(DiagnosticGui.Dimmed(bright), Fill());

        // Closed, the popup leaves the button as bright as before (lit, as the pointer is over it) and answering.
        service.ClosePopup();
        service.Host.RunFor(1);
        Assert.True(service.App.Object("LoginView").GetComponent<LoginView>()!.IsShowingInFront);
        Assert.NotEqual(DiagnosticGui.Dimmed(bright), Fill());
        TapGui(service, 250, 50);
        WaitForTheNetwork(service, 1);
    }

    [Fact]
    public async Task Login2_sends_an_empty_login_that_no_screen_reports_but_its_token_is_kept()
    {
        await using var service = await ServiceHost.StartAsync(settings: Diagnostics);
        service.Server.Answer = Answer;
        Open(service, "DiagnosticProfileButton");
        WaitForTheNetwork(service, 1);
        int lines = service.Host.Log.Lines.Count;

        TapGui(service, 300, 50);
        WaitForTheNetwork(service, 2);
        Assert.Equal("{\"email\" : \"\",\"password\" : \"\"}", service.Server.Requests.Last().BodyText);
        Assert.Equal(lines, service.Host.Log.Lines.Count);

        // The token shows in the next fetch.
        service.Host.PressBack();
        service.Host.RunFor(1);
        Open(service, "DiagnosticProfileButton");
        WaitForTheNetwork(service, 3);
        Assert.Equal(Token, service.Server.Requests.Last().Header("token"));
    }

    [Fact]
    public async Task After_a_full_run_neither_the_token_nor_the_password_is_in_the_log()
    {
        await using var service = await ServiceHost.StartAsync(settings: Diagnostics);
        service.Server.Answer = r => r.Target.EndsWith("login/", StringComparison.Ordinal)
            ? Reply.Json($"{{\"token\" : \"{Token}\"}}")
            : Reply.Json($"{{\"id\" : 5, \"name\" : \"Ala\", \"session\" : {{\"accessToken\" : \"{Token}\"}}, \"Password\" : \"{Password.Replace("\\", "\\\\").Replace("\"", "\\\"")}\"}}");

        Open(service, "DiagnosticLoginButton");
        TapGui(service, 250, 50);
        WaitForTheNetwork(service, 1);
        service.Host.PressBack();
        service.Host.RunFor(1);
        Open(service, "DiagnosticProfileButton");
        WaitForTheNetwork(service, 2);
        service.Server.Answer = _ => new Reply(500, $"token={Token}");
        service.Host.PressBack();
        service.Host.RunFor(1);
        Open(service, "DiagnosticProfileButton");
        WaitForTheNetwork(service, 3);

        Assert.Equal(Token, service.Server.Requests.ElementAt(1).Header("token"));
        Assert.Contains("Get profile success", service.Host.Log.Lines);
        Assert.Contains(SecretMask.HiddenText, service.Host.Log.Lines);
        Assert.DoesNotContain(service.Host.Log.Lines, l => l.Contains(Token, StringComparison.Ordinal) || l.Contains("sło", StringComparison.Ordinal));
        Assert.DoesNotContain("sło", Diagnostics.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_diagnostics_off_the_main_screen_shows_no_way_to_them()
    {
        await using var service = await ServiceHost.StartAsync();
        Assert.Null(service.App.Scene.Find("DiagnosticsButtons"));
        Assert.NotNull(service.App.Scene.Find("LoginView"));
    }
}
