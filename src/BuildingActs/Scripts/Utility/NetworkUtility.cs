using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The only way to the web service: one operation per HTTP verb, each a frame task on this
/// component that sends at once, waits frame by frame without blocking the frame loop, and hands
/// the answer text to its completion on the frame-loop thread, in the order the answers arrive.
/// No answer (a transport failure, the time-out) or an empty one gives the error JSON and the
/// connection popup. The first instance serves; a later one removes its own scene object.
/// </summary>
public sealed class NetworkUtility : Component
{
    public const int TIME_OUT = 30;
    public const int ITEMS_PER_PAGE = 15;
    public const string ConnectionErrorMessage = "Sprawdź połączenie z internetem.";
    public const string ConnectionErrorTitle = "Błąd";

    private const string JsonMediaType = "application/json";

    public static NetworkUtility? Instance { get; private set; }

    /// <summary>The service's script address; a request goes to this followed directly by its request string.</summary>
    public static string REQ { get; private set; } = "";

    /// <summary>The image service's base address, ending with "/".</summary>
    public static string TEX_REQ { get; private set; } = "";

    /// <summary>The time-out of every request (the settings may shorten <see cref="TIME_OUT"/>).</summary>
    public static TimeSpan TimeOut { get; private set; } = TimeSpan.FromSeconds(TIME_OUT);

    // One client for the whole process: it pools connections. Each request has its own time-out.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    [SceneField] private string? _serviceAddress;
    [SceneField] private string? _imageServiceAddress;
    [SceneField] private double _timeOutSeconds = TIME_OUT;

    // Cancels what is still in flight when the component goes, so no request outlives its scene.
    private readonly CancellationTokenSource _lifetime = new();

    // Answers are numbered as they arrive (on the network's threads) and handed over in that order.
    private long _arrived;
    private long _handedOver;

    protected override void OnCreated()
    {
        if (Instance.IsAlive())
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        REQ = _serviceAddress ?? "";
        TEX_REQ = _imageServiceAddress ?? "";
        Utility.ImageServiceBase = TEX_REQ;
        TimeOut = TimeSpan.FromSeconds(_timeOutSeconds > 0 ? _timeOutSeconds : TIME_OUT);
    }

    protected override void OnDestroyed()
    {
        _lifetime.Cancel();
        if (Instance == this) Instance = null;
    }

    public FrameTask PostRequest(string reqString, string jsonData, string? authToken, Action<string> onCompleted)
    {
        var request = Build(HttpMethod.Post, reqString, authToken, Encoding.UTF8.GetBytes(jsonData), bodyWhenEmpty: false);
        // The body goes with its length declared.
        request.Headers.TransferEncodingChunked = false;
        return StartTask(Request(request, onCompleted, logAnswer: false));
    }

    public FrameTask PutRequest(string reqString, string jsonData, string? authToken, Action<string> onCompleted) =>
        StartTask(Request(Build(HttpMethod.Put, reqString, authToken, Encoding.UTF8.GetBytes(jsonData), bodyWhenEmpty: true), onCompleted, logAnswer: false));

    public FrameTask DeleteRequest(string reqString, string? authToken, Action<string> onCompleted) =>
        StartTask(Request(Build(HttpMethod.Delete, reqString, authToken, [], bodyWhenEmpty: false), onCompleted, logAnswer: false));

    /// <summary>The data goes as the request's body, never into the address. The answer is written to the diagnostic log.</summary>
    public FrameTask GetRequest(string reqString, string? authToken, Action<string> onCompleted, string data) =>
        StartTask(Request(Build(HttpMethod.Get, reqString, authToken, Encoding.UTF8.GetBytes(data), bodyWhenEmpty: false), onCompleted, logAnswer: true));

    /// <summary>
    /// The request for REQ + reqString, joined as they are. Every request carries Content-Type and
    /// Accept; the client sends Content-Type only with content, so a request without a body has an
    /// empty one, of declared length 0.
    /// </summary>
    private static HttpRequestMessage Build(HttpMethod verb, string reqString, string? authToken, byte[] body, bool bodyWhenEmpty)
    {
        // An address that is no absolute one is left unset: sending then fails like an unreachable service.
        Uri.TryCreate(REQ + reqString, UriKind.Absolute, out var address);
        var request = new HttpRequestMessage(verb, address)
        {
            Content = new ByteArrayContent(body.Length > 0 || bodyWhenEmpty ? body : []),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(JsonMediaType);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(JsonMediaType));
        if (!string.IsNullOrEmpty(authToken)) request.Headers.TryAddWithoutValidation("token", authToken);
        return request;
    }

    private IEnumerator Request(HttpRequestMessage request, Action<string> onCompleted, bool logAnswer)
    {
        // Sending starts here, inside the operation's call; the request is released when the exchange ends.
        var exchange = Exchange(request);
        while (!exchange.IsCompleted) yield return Wait.NextFrame;
        var (text, failure, ticket) = exchange.Result;
        // An answer that arrived earlier but was looked at later goes first.
        while (_handedOver != ticket - 1) yield return Wait.NextFrame;
        _handedOver = ticket;

        if (failure != null) Scene.Log.Write($"{request.Method} request got no answer: {failure}");
        if (logAnswer) Scene.Log.Write(SecretMask.ForLog(text ?? ""));
        if (string.IsNullOrEmpty(text))
        {
            onCompleted(ConnectionErrorJson);
            ConnectionError();
            yield break;
        }
        onCompleted(text);
    }

    /// <summary>
    /// The answer's body as text, or why no answer came; and the answer's place in the order of
    /// arrival. Nothing escapes: whatever goes wrong on the way is a request without an answer.
    /// </summary>
    private async Task<(string? Text, string? Failure, long Ticket)> Exchange(HttpRequestMessage request)
    {
        string? text = null, failure = null;
        using (request)
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token))
        {
            deadline.CancelAfter(TimeOut);
            try
            {
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
                var bytes = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
                text = Encoding.UTF8.GetString(bytes);
            }
            catch (OperationCanceledException) { failure = $"no answer within {TimeOut.TotalSeconds:0.###} s"; }
            catch (Exception e) { failure = e.Message; }
        }
        return (text, failure, Interlocked.Increment(ref _arrived));
    }

    /// <summary>What a completion receives in place of an answer: <c>{"error" : "Connection error"}</c>.</summary>
    public static readonly string ConnectionErrorJson = Utility.CreateJson(new Dictionary<string, string> { ["error"] = "Connection error" });

    private static void ConnectionError() =>
        AppViewHelper.Instance?.InfoPopupView?.Open(null, null, [ConnectionErrorMessage, ConnectionErrorTitle]);
}
