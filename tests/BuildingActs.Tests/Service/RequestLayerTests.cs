using System.Text;
using BuildingActs.Engine;
using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.Service;

/// <summary>The request layer against a real HTTP server on the loopback, through the real scene.</summary>
[Collection(ScreensCollection.Name)]
public sealed class RequestLayerTests
{
    private static readonly string ErrorJson = "{\"error\" : \"Connection error\"}";

    [Theory]
    // verb | request string | body or data | token | target the server sees | body it gets
    [InlineData("POST", "login/", "{\"email\" : \"a@example.org\"}", "", "/script_legal_acts2.phplogin/", "{\"email\" : \"a@example.org\"}")]
    [InlineData("POST", "login/", "", "t-1", "/script_legal_acts2.phplogin/", "")]
    [InlineData("PUT", "?a=1&b=2", "", "", "/script_legal_acts2.php?a=1&b=2", "")]
    [InlineData("PUT", "/item", "{\"name\" : \"zażółć\"}", "t-2", "/script_legal_acts2.php/item", "{\"name\" : \"zażółć\"}")]
    [InlineData("DELETE", "/item/5", "", "t-3", "/script_legal_acts2.php/item/5", "")]
    [InlineData("GET", "profile/", "", "", "/script_legal_acts2.phpprofile/", "")]
    [InlineData("GET", "?q=ala", "{\"k\" : \"v\"}", "t-4", "/script_legal_acts2.php?q=ala", "{\"k\" : \"v\"}")]
    public async Task Each_verb_goes_to_the_base_address_followed_by_the_request_string_with_its_headers_and_body(
        string verb, string reqString, string body, string token, string target, string sent)
    {
        await using var service = await ServiceHost.StartAsync();
        service.Server.Answer = _ => Reply.Json("{\"ok\" : true}");
        var answers = new List<string>();
        Action<string> done = answers.Add;

        _ = verb switch
        {
            "POST" => service.Network.PostRequest(reqString, body, token, done),
            "PUT" => service.Network.PutRequest(reqString, body, token, done),
            "DELETE" => service.Network.DeleteRequest(reqString, token, done),
            _ => service.Network.GetRequest(reqString, token, done, body),
        };
        service.WaitUntil(() => answers.Count == 1, "the answer");

        var request = Assert.Single(service.Server.Requests);
        Assert.Equal((verb, target, sent), (request.Method, request.Target, request.BodyText));
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal("application/json", request.Header("Accept"));
        Assert.Equal(token.Length == 0 ? null : token, request.Header("token"));
        // Sent with its length declared, never in chunks.
        Assert.Equal(Encoding.UTF8.GetByteCount(sent).ToString(), request.Header("Content-Length"));
        Assert.Null(request.Header("Transfer-Encoding"));
        Assert.Equal(["{\"ok\" : true}"], answers);
        // Only the GET writes its answer to the log.
        Assert.Equal(verb == "GET", service.Host.Log.Lines.Contains("{\"ok\" : true}"));
        Assert.False(service.Popup.SceneObject.ActiveSelf);
    }

    [Theory]
    // status | body | what the completion gets (null: the body) | connection popup
    [InlineData(204, "", "error", true)]
    [InlineData(200, "", "error", true)]
    [InlineData(404, "Nie ma takiej strony", null, false)]
    [InlineData(500, "{\"error\" : \"internal\"}", null, false)]
    [InlineData(200, "<html><body>ups</body>", null, false)]
    public async Task An_answer_is_passed_on_as_text_whatever_its_status_and_an_empty_one_is_the_error_json_with_the_popup(
        int status, string body, string? expected, bool popup)
    {
        await using var service = await ServiceHost.StartAsync();
        service.Server.Answer = _ => new Reply(status, body);
        var answers = new List<string>();

        service.Network.PostRequest("login/", "{}", "", answers.Add);
        service.WaitUntil(() => answers.Count == 1, "the answer");
        service.Host.Frame();

        Assert.Equal([expected == null ? body : ErrorJson], answers);
        Assert.Equal(popup, service.PopupShows);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("stalled")]
    public async Task No_answer_gives_the_error_json_and_the_popup_every_time(string how)
    {
        await using var service = await ServiceHost.StartAsync(timeOut: 0.5, refused: how == "refused");
        using var never = new CancellationTokenSource();
        service.Server.Answer = _ => new Reply(200, "{\"late\" : 1}", Task.Delay(Timeout.Infinite, never.Token));
        var answers = new List<string>();
        int frameThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        void Done(string text) { answers.Add(text); threads.Add(Environment.CurrentManagedThreadId); }

        service.Network.GetRequest("profile/", "", Done, "");
        service.WaitUntil(() => answers.Count == 1, "the first failure");
        Assert.True(service.PopupShows);
        service.ClosePopup();

        service.Network.DeleteRequest("/item/1", "", Done);
        service.WaitUntil(() => answers.Count == 2, "the second failure");

        Assert.Equal([ErrorJson, ErrorJson], answers);
        Assert.True(service.PopupShows, "the second failure opens the popup again");
        Assert.All(threads, t => Assert.Equal(frameThread, t));
        Assert.Contains(service.Host.Log.Lines, l => l.StartsWith("GET request got no answer", StringComparison.Ordinal));
        Assert.Contains(service.Host.Log.Lines, l => l.StartsWith("DELETE request got no answer", StringComparison.Ordinal));
        Assert.Empty(service.Host.Exceptions);
    }

    [Fact]
    public async Task Two_requests_of_one_frame_complete_independently_the_first_answered_first_and_the_scene_rests_only_when_none_is_in_flight()
    {
        await using var service = await ServiceHost.StartAsync();
        var releaseA = new TaskCompletionSource();
        service.Server.Answer = r => r.Target.EndsWith("a", StringComparison.Ordinal)
            ? new Reply(200, "A", releaseA.Task)
            : new Reply(200, "B");
        var order = new List<string>();

        service.Network.PostRequest("/a", "", "", order.Add);
        service.Network.PostRequest("/b", "", "", order.Add);
        service.WaitUntil(() => order.Count == 1, "B's answer");
        Assert.Equal(["B"], order);
        service.Host.Frame(3);
        Assert.False(service.App.Scene.IsAtRest, "a request in flight keeps the frame loop going");

        releaseA.SetResult();
        service.WaitUntil(() => order.Count == 2, "A's answer");
        Assert.Equal(["B", "A"], order);
        service.Host.RunUntil(() => service.App.Scene.IsAtRest, what: "at rest with no request in flight");
    }

    [Fact]
    public async Task A_stopped_request_tells_no_one_and_holds_back_no_answer_that_came_after_its_own()
    {
        await using var service = await ServiceHost.StartAsync();
        // B's answer is held back a while, so that the stopped request's answer arrives first.
        service.Server.Answer = r => r.Target.EndsWith("b", StringComparison.Ordinal)
            ? new Reply(200, "B", Task.Delay(TimeSpan.FromMilliseconds(300)))
            : new Reply(200, "A");
        var answers = new List<string>();

        service.Network.PostRequest("/a", "", "", answers.Add).Stop();
        service.Network.PostRequest("/b", "", "", answers.Add);
        service.WaitUntil(() => answers.Count == 1, "B's answer");
        service.Host.Frame(3);

        Assert.Equal(["B"], answers);
        Assert.Equal(2, service.Server.Requests.Count);
    }

    [Fact]
    public async Task A_second_request_layer_removes_its_own_object_and_the_first_keeps_serving()
    {
        await using var service = await ServiceHost.StartAsync();
        var first = NetworkUtility.Instance;
        var second = service.App.Scene.CreateObject("SecondNetwork");
        second.AddComponent<NetworkUtility>();
        service.Host.Frame();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, NetworkUtility.Instance);
        Assert.Equal(service.Server.ServiceAddress, NetworkUtility.REQ);
    }

    [Fact]
    public void The_shipped_settings_give_a_service_script_on_an_example_host_and_the_default_time_out()
    {
        var settings = AppSettings.Read(Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), _ => null, DiagnosticLog.InMemory());
        Assert.EndsWith("/script_legal_acts2.php", settings.ServiceAddress);
        Assert.Contains(".example.", settings.ServiceAddress);
        Assert.EndsWith("/", settings.ImageServiceAddress);
        Assert.Equal(NetworkUtility.TIME_OUT, settings.RequestTimeOut);
        Assert.Equal(AppSettings.DefaultMaxAnswerBytes, settings.MaxAnswerBytes);
        Assert.Equal("", settings.DiagnosticPassword);
        Assert.False(settings.Diagnostics);
    }
}
