using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The only way to the web service: one operation per HTTP verb, each a frame task on this
/// component that sends at once, waits frame by frame without blocking the frame loop, and hands
/// the answer text to its completion on the frame-loop thread, in the order the answers arrive.
/// No answer (a transport failure, the time-out, an answer over the size cap, a redirect that may not
/// be followed) or an empty one gives the error JSON and the connection popup. The first instance
/// serves; a later one removes its own scene object.
/// </summary>
public sealed class NetworkUtility : Component
{
    public const int TIME_OUT = 30;
    /// <summary>The longest time-out the settings may give, in seconds (a day); a longer one is no time-out at all.</summary>
    public const int MAX_TIME_OUT = 24 * 60 * 60;
    /// <summary>The largest answer taken, in bytes, when the settings give none.</summary>
    public const int MAX_ANSWER_BYTES = 4 * 1024 * 1024;
    public const int ITEMS_PER_PAGE = 15;
    public const string ConnectionErrorMessage = "Sprawdź połączenie z internetem.";
    public const string ConnectionErrorTitle = "Błąd";

    private const string JsonMediaType = "application/json";

    public static NetworkUtility? Instance { get; private set; }

    /// <summary>The service's script address; a request goes to this followed directly by its request string.</summary>
    public static string REQ { get; private set; } = "";

    /// <summary>The image service's base address, ending with "/", put in front of relative image paths.</summary>
    public static string TEX_REQ { get; internal set; } = "";

    /// <summary>The time-out of every request: <see cref="TIME_OUT"/>, or what the settings give up to <see cref="MAX_TIME_OUT"/>.</summary>
    public static TimeSpan TimeOut { get; private set; } = TimeSpan.FromSeconds(TIME_OUT);

    /// <summary>The largest answer body taken, in bytes; a larger one counts as no answer.</summary>
    public static int MaxAnswerBytes { get; private set; } = MAX_ANSWER_BYTES;

    /// <summary>True for a time-out the request layer can keep: more than 0 and at most <see cref="MAX_TIME_OUT"/> seconds.</summary>
    public static bool IsUsableTimeOut(double seconds) => seconds is > 0 and <= MAX_TIME_OUT;

    // One client for the whole process: it pools connections. Each request has its own time-out.
    // Redirects are followed by the exchange, which knows which ones may be.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    [SceneField] private string? _serviceAddress;
    [SceneField] private string? _imageServiceAddress;
    [SceneField] private double _timeOutSeconds = TIME_OUT;
    [SceneField] private int _maxAnswerBytes = MAX_ANSWER_BYTES;

    // Cancels what is still in flight when the component goes, so no request outlives its scene.
    private readonly CancellationTokenSource _lifetime = new();

    // Answers are numbered as they arrive (on the network's threads) and handed over in that order.
    private long _arrived;

    // Requests not yet handed over; main thread only. A stopped task's entry is dropped, so its late
    // answer holds back no one.
    private readonly List<InFlight> _inFlight = [];

    /// <summary>One request on its way: the task that hands it over, and its place in the order of arrival (0 until its answer came).</summary>
    private sealed class InFlight
    {
        public FrameTask? Task;
        public long Arrival;
    }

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
        TimeOut = TimeSpan.FromSeconds(IsUsableTimeOut(_timeOutSeconds) ? _timeOutSeconds : TIME_OUT);
        MaxAnswerBytes = _maxAnswerBytes > 0 ? _maxAnswerBytes : MAX_ANSWER_BYTES;
    }

    protected override void OnDestroyed()
    {
        _lifetime.Cancel();
        if (Instance == this) Instance = null;
    }

    public FrameTask PostRequest(string reqString, string jsonData, string? authToken, Action<string> onCompleted)
    {
        var request = Build(HttpMethod.Post, reqString, authToken, jsonData);
        // The body goes with its length declared.
        request.Headers.TransferEncodingChunked = false;
        return Start(request, onCompleted, logAnswer: false);
    }

    public FrameTask PutRequest(string reqString, string jsonData, string? authToken, Action<string> onCompleted) =>
        Start(Build(HttpMethod.Put, reqString, authToken, jsonData), onCompleted, logAnswer: false);

    public FrameTask DeleteRequest(string reqString, string? authToken, Action<string> onCompleted) =>
        Start(Build(HttpMethod.Delete, reqString, authToken, ""), onCompleted, logAnswer: false);

    /// <summary>The data goes as the request's body, never into the address. The answer is written to the diagnostic log, masked and cut short.</summary>
    public FrameTask GetRequest(string reqString, string? authToken, Action<string> onCompleted, string data) =>
        Start(Build(HttpMethod.Get, reqString, authToken, data), onCompleted, logAnswer: true);

    private FrameTask Start(HttpRequestMessage request, Action<string> onCompleted, bool logAnswer)
    {
        var inFlight = new InFlight();
        _inFlight.Add(inFlight);
        inFlight.Task = StartTask(Request(request, inFlight, onCompleted, logAnswer));
        return inFlight.Task;
    }

    /// <summary>
    /// The request for REQ + reqString, joined as they are. Every request carries Content-Type and
    /// Accept; the client sends Content-Type only with content, so a request without a body (an
    /// empty text, or a DELETE) has an empty one, of declared length 0.
    /// </summary>
    private static HttpRequestMessage Build(HttpMethod verb, string reqString, string? authToken, string body)
    {
        // An address that is no absolute one is left unset: sending then fails like an unreachable service.
        Uri.TryCreate(REQ + reqString, UriKind.Absolute, out var address);
        var request = new HttpRequestMessage(verb, address)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(JsonMediaType);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(JsonMediaType));
        if (!string.IsNullOrEmpty(authToken)) request.Headers.TryAddWithoutValidation("token", authToken);
        return request;
    }

    private IEnumerator Request(HttpRequestMessage request, InFlight inFlight, Action<string> onCompleted, bool logAnswer)
    {
        // Sending starts here, inside the operation's call; the request is released when the exchange ends.
        // The completion comes in a later frame, also when sending fails at once.
        var exchange = Exchange(request, inFlight, logAnswer);
        do yield return Wait.NextFrame; while (!exchange.IsCompleted);
        var (text, failure, logged) = exchange.Result;
        // An answer that arrived earlier but whose task looks later goes first.
        while (AnsweredEarlier(inFlight)) yield return Wait.NextFrame;
        _inFlight.Remove(inFlight);

        if (failure != null) Scene.Log.Write($"{request.Method} request got no answer: {failure}");
        if (logged != null) Scene.Log.Write(logged);
        if (string.IsNullOrEmpty(text))
        {
            onCompleted(ConnectionErrorJson);
            ConnectionError();
            yield break;
        }
        onCompleted(text);
    }

    /// <summary>True while another request still to be handed over by a running task got its answer before this one.</summary>
    private bool AnsweredEarlier(InFlight mine)
    {
        _inFlight.RemoveAll(static r => r.Task is { IsRunning: false });
        long arrival = Volatile.Read(ref mine.Arrival);
        foreach (var other in _inFlight)
        {
            long theirs = Volatile.Read(ref other.Arrival);
            if (theirs != 0 && theirs < arrival) return true;
        }
        return false;
    }

    /// <summary>
    /// The answer's body as text, or why no answer came, and (when <paramref name="logAnswer"/>) its
    /// line for the log, made here off the frame loop; the answer's place in the order of arrival
    /// goes to <paramref name="inFlight"/>. The time-out bounds the whole exchange, the body's last
    /// byte included. Nothing escapes: whatever goes wrong on the way is a request without an answer.
    /// </summary>
    private async Task<(string? Text, string? Failure, string? Logged)> Exchange(HttpRequestMessage request, InFlight inFlight, bool logAnswer)
    {
        string? text = null, failure = null;
        using (request)
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token))
        {
            deadline.CancelAfter(TimeOut);
            try
            {
                text = await HttpExchange.RunAsync(Client, request, MaxAnswerBytes, deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { failure = $"no answer within {TimeOut.TotalSeconds:0.###} s"; }
            catch (Exception e) { failure = e.Message; }
        }
        string? logged = logAnswer ? SecretMask.Excerpt(text ?? "") : null;
        Volatile.Write(ref inFlight.Arrival, Interlocked.Increment(ref _arrived));
        return (text, failure, logged);
    }

    /// <summary>What a completion receives in place of an answer: <c>{"error" : "Connection error"}</c>.</summary>
    public static readonly string ConnectionErrorJson = Utility.CreateJson(new Dictionary<string, string> { ["error"] = "Connection error" });

    private static void ConnectionError() =>
        AppViewHelper.Instance?.InfoPopupView?.Open(null, null, [ConnectionErrorMessage, ConnectionErrorTitle]);
}
