using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BuildingActs.Tests.Service;

/// <summary>One request as the server received it.</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>
/// What the server answers: a status and a body, sent once <paramref name="Hold"/> (if any) completes,
/// with a Location header when one is given. <paramref name="Write"/>, when given, writes the body
/// itself (until it ends, the client goes or the server stops) in place of <paramref name="Body"/>.
/// </summary>
public sealed record Reply(int Status, string Body = "", Task? Hold = null, string? Location = null, Func<HttpResponse, CancellationToken, Task>? Write = null)
{
    public static Reply Json(string body, int status = 200) => new(status, body);
}

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port that records every request (verb, target,
/// headers, body) and answers as the test says. A held answer is let go when the test says or
/// when the server stops.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    public const string Script = "/script_legal_acts2.php";

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();

    private LoopbackServer(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string Address { get; }

    /// <summary>The service base address on this server.</summary>
    public string ServiceAddress => Address + Script;

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>How the server answers each request; a 200 with "{}" unless the test says otherwise.</summary>
    public Func<RecordedRequest, Reply> Answer { get; set; } = _ => Reply.Json("{}");

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        LoopbackServer? server = null;
        app.Run(context => server!.Serve(context));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        server = new LoopbackServer(app, address.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal));
        return server;
    }

    /// <summary>An address on 127.0.0.1 where nothing listens: connecting is refused.</summary>
    public static string RefusingAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{Script}";
    }

    private async Task Serve(HttpContext context)
    {
        var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var request = new RecordedRequest(context.Request.Method, context.Request.Path + context.Request.QueryString, headers, body.ToArray());
        Requests.Enqueue(request);
        var reply = Answer(request);
        using var aborted = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        if (reply.Hold != null)
        {
            try { await reply.Hold.WaitAsync(aborted.Token); }
            catch (OperationCanceledException) { return; }
        }
        context.Response.StatusCode = reply.Status;
        if (reply.Location != null) context.Response.Headers.Location = reply.Location;
        if (reply.Write != null)
        {
            try { await reply.Write(context.Response, aborted.Token); }
            catch (Exception e) when (e is OperationCanceledException or IOException) { }
            return;
        }
        if (reply.Body.Length > 0) await context.Response.WriteAsync(reply.Body);
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(patience.Token);
        await _app.DisposeAsync();
    }
}
