using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.Service;

/// <summary>Redirects against two loopback servers: the service and another origin that records what reaches it.</summary>
[Collection(ScreensCollection.Name)]
public sealed class RedirectTests
{
    private const string ErrorJson = "{\"error\" : \"Connection error\"}";
    private const string Target = "{\"at\" : \"target\"}";
    private const string LoginBody = "{\"email\" : \"jan@example.org\",\"password\" : \"tajne-hasło\"}";

    [Theory]
    // verb (and body) | redirect status | where it points | the verb the target gets (null: not followed)
    [InlineData("POST", 307, "other", null)]
    [InlineData("POST", 308, "other", null)]
    [InlineData("POST", 302, "other", null)]
    [InlineData("POST", 307, "same", null)]
    [InlineData("GET", 302, "other", null)]
    [InlineData("GET", 307, "other host", null)]
    [InlineData("GET", 307, "other scheme", null)]
    [InlineData("GET", 301, "same", "GET")]
    [InlineData("GET", 307, "relative", "GET")]
    [InlineData("DELETE", 308, "same", "DELETE")]
    [InlineData("PUT empty", 307, "same", "PUT")]
    [InlineData("POST empty", 303, "same", "GET")]
    [InlineData("POST empty", 302, "same", "GET")]
    [InlineData("GET", 302, "itself", null)]
    public async Task A_request_with_a_body_follows_no_redirect_and_one_without_follows_only_to_its_own_origin(
        string verb, int status, string where, string? followedWith)
    {
        await using var service = await ServiceHost.StartAsync();
        await using var other = await LoopbackServer.StartAsync();
        string location = where switch
        {
            // The same host on another port is another origin.
            "other" => other.Address + "/target",
            "other host" => other.Address.Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "/target",
            "other scheme" => service.Server.Address.Replace("http:", "https:", StringComparison.Ordinal) + "/target",
            "same" => service.Server.Address + "/target",
            "relative" => "target",
            _ => "",
        };
        service.Server.Answer = r => r.Target.EndsWith("/target", StringComparison.Ordinal)
            ? Reply.Json(Target)
            : new Reply(status, Location: where == "itself" ? service.Server.Address + r.Target : location);
        other.Answer = _ => Reply.Json(Target);
        var answers = new List<string>();
        Action<string> done = answers.Add;

        _ = verb switch
        {
            "POST" => service.Network.PostRequest("login/", LoginBody, "", done),
            "POST empty" => service.Network.PostRequest("login/", "", "t-9", done),
            "PUT empty" => service.Network.PutRequest("item/", "", "t-9", done),
            "DELETE" => service.Network.DeleteRequest("item/", "t-9", done),
            _ => service.Network.GetRequest("profile/", "t-9", done, ""),
        };
        service.WaitUntil(() => answers.Count == 1, "the answer");
        service.Host.Frame();

        // Nothing ever reaches the other origin: no body, no token.
        Assert.Empty(other.Requests);
        if (followedWith != null)
        {
            Assert.Equal([Target], answers);
            var requests = service.Server.Requests.ToArray();
            Assert.Equal(2, requests.Length);
            Assert.EndsWith("/target", requests[1].Target);
            Assert.Equal((followedWith, "t-9", ""), (requests[1].Method, requests[1].Header("token"), requests[1].BodyText));
            Assert.False(service.Popup.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.Equal([ErrorJson], answers);
            Assert.True(service.PopupShows);
            Assert.Equal(where == "itself" ? HttpExchange.MaxRedirects + 1 : 1, service.Server.Requests.Count);
            Assert.Contains(service.Host.Log.Lines, l => l.Contains("request got no answer", StringComparison.Ordinal)
                && l.Contains(where == "itself" ? "redirects" : "is not followed", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(service.Host.Log.Lines, l => l.Contains("tajne", StringComparison.Ordinal));
        Assert.Empty(service.Host.Exceptions);
    }

    [Fact]
    public async Task A_login_redirected_to_another_port_sends_its_password_nowhere_else_and_its_caller_hears_not_recognised()
    {
        await using var service = await ServiceHost.StartAsync();
        await using var other = await LoopbackServer.StartAsync();
        service.Server.Answer = _ => new Reply(307, Location: other.ServiceAddress + "login/");
        other.Answer = _ => Reply.Json("{\"token\" : \"stolen\"}");
        var heard = new List<UserService.LoginError>();
        Action<UserService.LoginError> onLogin = heard.Add;
        UserService.OnLoginComplete += onLogin;

        UserService.Login("jan@example.org", "tajne-hasło", onLogin.Target!);
        service.WaitUntil(() => heard.Count == 1, "the login's outcome");
        service.Host.Frame();

        Assert.Equal([UserService.LoginError.NOT_RECOGNIZED], heard);
        Assert.Empty(other.Requests);
        Assert.Contains("tajne-hasło", Assert.Single(service.Server.Requests).BodyText);
        Assert.True(service.PopupShows);
    }
}
