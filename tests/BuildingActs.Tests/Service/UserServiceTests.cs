using System.Text.Json;
using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.Service;

/// <summary>The user service and model against the loopback server, through the real scene.</summary>
[Collection(ScreensCollection.Name)]
public sealed class UserServiceTests
{
    /// <summary>A screen's stand-in: its handlers are bound to it, so the service can tell it apart.</summary>
    private sealed class Screen(string name, List<string> heard)
    {
        public void OnLogin(UserService.LoginError error) => heard.Add($"{name}:{error}");
        public void OnLoginAgain(UserService.LoginError error) => heard.Add($"{name} again:{error}");
    }

    private static void LogIn(ServiceHost service, object caller, int requestsBefore)
    {
        UserService.Login("jan@example.org", "tajne", caller);
        service.WaitUntil(() => service.Server.Requests.Count > requestsBefore && service.App.Scene.Tasks.RunningCount == 0, "the login's answer");
    }

    /// <summary>The token header of a profile fetch made now: the token the service holds.</summary>
    private static string? TokenSent(ServiceHost service)
    {
        int before = service.Server.Requests.Count;
        UserService.GetProfile();
        service.WaitUntil(() => service.Server.Requests.Count > before && service.App.Scene.Tasks.RunningCount == 0, "the profile's answer");
        return service.Server.Requests.Last().Header("token");
    }

    [Theory]
    // login answer | status | what the caller hears | token held afterwards (an earlier login gave "old") | log says
    [InlineData("{\"token\" : \"abc\", \"id\" : 3}", 200, "NONE", "abc", null)]
    [InlineData("{\"token\" : 12345}", 200, "NONE", "12345", null)]
    [InlineData("{\"error\" : \"bad password\", \"token\" : \"x\"}", 401, "NOT_RECOGNIZED", "old", null)]
    [InlineData("", 204, "NOT_RECOGNIZED", "old", null)]
    [InlineData("[\"abc\"]", 200, "NOT_RECOGNIZED", "old", "not an object")]
    [InlineData("{\"user\" : \"jan\"}", 200, "NOT_RECOGNIZED", "old", "no member \"token\"")]
    [InlineData("{\"user\" : \"jan\", \"token\" : null}", 200, "NOT_RECOGNIZED", "old", "no member \"token\"")]
    [InlineData("<html>zalogowano</html>", 200, "NOT_RECOGNIZED", "old", "not JSON")]
    public async Task A_login_stores_the_token_of_a_good_answer_and_tells_only_its_caller(
        string answer, int status, string heard, string token, string? logged)
    {
        await using var service = await ServiceHost.StartAsync();
        var lines = new List<string>();
        var a = new Screen("A", lines);
        var b = new Screen("B", lines);
        UserService.OnLoginComplete += a.OnLogin;
        UserService.OnLoginComplete += b.OnLogin;
        service.Server.Answer = _ => Reply.Json("{\"token\" : \"old\"}");
        LogIn(service, a, 0);
        lines.Clear();

        service.Server.Answer = r => r.Target.EndsWith("login/", StringComparison.Ordinal) ? new Reply(status, answer) : Reply.Json("{}");
        LogIn(service, a, 1);

        Assert.Equal([$"A:{heard}"], lines);
        Assert.Equal(token, TokenSent(service));
        if (logged != null) Assert.Contains(service.Host.Log.Lines, l => l.StartsWith("Login not recognised", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(service.Host.Exceptions);
    }

    [Theory]
    // login, password | body sent
    [InlineData("", "", "{\"email\" : \"\",\"password\" : \"\"}")]
    [InlineData("jan@example.org", "tajne", "{\"email\" : \"jan@example.org\",\"password\" : \"tajne\"}")]
    [InlineData("jan@example.org", "a\"b\\c\nd", null)]
    public async Task The_login_body_is_the_email_and_password_object_and_any_password_reads_back_as_given(string login, string password, string? body)
    {
        await using var service = await ServiceHost.StartAsync();
        UserService.Login(login, password, this);
        service.WaitUntil(() => service.App.Scene.Tasks.RunningCount == 0 && !service.Server.Requests.IsEmpty, "the login's answer");

        var request = Assert.Single(service.Server.Requests);
        Assert.Equal(("POST", "/script_legal_acts2.phplogin/", null), (request.Method, request.Target, request.Header("token")));
        if (body != null) Assert.Equal(body, request.BodyText);
        using var json = JsonDocument.Parse(request.BodyText);
        Assert.Equal([("email", login), ("password", password)],
            json.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetString()!)));
    }

    [Fact]
    public async Task Before_any_login_the_profile_is_fetched_without_a_token_header()
    {
        await using var service = await ServiceHost.StartAsync();
        Assert.Null(TokenSent(service));
        Assert.Equal(("GET", "/script_legal_acts2.phpprofile/", ""), (service.Server.Requests.Single().Method, service.Server.Requests.Single().Target, service.Server.Requests.Single().BodyText));
    }

    [Fact]
    public async Task Two_handlers_of_one_caller_make_the_dispatch_fail_with_none_called_and_the_token_still_kept()
    {
        await using var service = await ServiceHost.StartAsync();
        var lines = new List<string>();
        var a = new Screen("A", lines);
        UserService.OnLoginComplete += a.OnLogin;
        UserService.OnLoginComplete += a.OnLoginAgain;
        service.Server.Answer = _ => Reply.Json("{\"token\" : \"t-9\"}");

        LogIn(service, a, 0);
        // A caller with no handler at all is told nothing.
        LogIn(service, new Screen("C", lines), 1);

        Assert.Empty(lines);
        Assert.Single(service.Host.Exceptions);
        Assert.Equal("t-9", TokenSent(service));
    }

    [Theory]
    // profile answer | status | the change and the completion heard, in order
    [InlineData("{\"id\" : 7, \"name\" : \"Ala\", \"rola\" : \"x\"}", 200, "change 7 Ala|complete OK")]
    [InlineData("{\"id\" : 3}", 200, "change 3 (none)|complete OK")]
    [InlineData("{\"name\" : \"Ola\"}", 200, "change 0 Ola|complete OK")]
    [InlineData("{\"error\" : \"no session\"}", 403, "complete ERROR")]
    [InlineData("", 204, "complete ERROR")]
    [InlineData("[{\"id\" : 1}]", 200, "complete ERROR")]
    [InlineData("<html></html>", 200, "complete ERROR")]
    public async Task The_profile_reaches_the_model_first_and_then_every_completion_handler(string answer, int status, string heard)
    {
        await using var service = await ServiceHost.StartAsync();
        service.Server.Answer = _ => new Reply(status, answer);
        var lines = new List<string>();
        UserModel.Profile.OnChange += p => lines.Add($"change {p.id} {p.name ?? "(none)"}");
        UserService.OnGetProfileComplete += s => lines.Add($"complete {s}");

        UserService.GetProfile();
        service.WaitUntil(() => lines.Any(l => l.StartsWith("complete", StringComparison.Ordinal)), "the profile's completion");

        Assert.Equal(heard.Split('|'), lines);
        Assert.Empty(service.Host.Exceptions);
    }

    [Fact]
    public async Task A_long_profile_is_read_whole_but_logged_masked_and_cut_short_by_the_layer_and_the_service()
    {
        await using var service = await ServiceHost.StartAsync();
        string answer = $"{{\"haslo\" : \"tajne-1\", \"name\" : \"Ala\", \"opis\" : \"{new string('x', 1024 * 1024)}\"}}";
        service.Server.Answer = _ => Reply.Json(answer);
        var heard = new List<RequestStatus>();
        UserService.OnGetProfileComplete += heard.Add;

        UserService.GetProfile();
        service.WaitUntil(() => heard.Count == 1, "the profile's completion");

        Assert.Equal([RequestStatus.OK], heard);
        Assert.Equal("Ala", UserModel.Profile.Value.name);
        var logged = service.Host.Log.Lines.Where(l => l.StartsWith("{\"haslo\":\"***\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, logged.Count);
        Assert.All(logged, l => Assert.EndsWith($"(cut short: {SecretMask.ForLog(answer).Length} characters in all)", l));
        Assert.All(service.Host.Log.Lines, l => Assert.True(l.Length <= SecretMask.ExcerptLength + 100, $"a log line of {l.Length} characters"));
        Assert.DoesNotContain(service.Host.Log.Lines, l => l.Contains("tajne", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_write_of_an_observable_value_tells_every_handler_in_order_also_the_same_value_again()
    {
        var value = new IClass<UserModel.IProfile>();
        var profile = new UserModel.IProfile { id = 1, name = "Ala" };
        var heard = new List<string>();
        value.OnChange += p => heard.Add($"first {p.id} {value.Value.name}");
        value.OnChange += p => heard.Add($"second {p.id}");

        value.Value = profile;
        value.Value = profile;

        Assert.Equal(["first 1 Ala", "second 1", "first 1 Ala", "second 1"], heard);
    }
}
