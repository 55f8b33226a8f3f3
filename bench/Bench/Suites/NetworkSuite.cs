using System.Net;
using BuildingActs.Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BuildingActs.Bench;

/// <summary>
/// The request layer against a loopback server: a request's round trip through the frame loop,
/// what a frame costs while 100 requests wait for their answers, and what the process allocates
/// while one request is answered with 256 MB.
/// </summary>
public static class NetworkSuite
{
    private const long BigAnswerBytes = 256L * 1024 * 1024;

    public static void Run(Report report)
    {
        var release = new TaskCompletionSource();
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Run(async context =>
        {
            if (context.Request.Path.Value!.EndsWith("big", StringComparison.Ordinal))
            {
                try
                {
                    for (long sent = 0; sent < BigAnswerBytes; sent += chunk.Length)
                        await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException) { }
                return;
            }
            if (context.Request.Path.Value!.EndsWith("held", StringComparison.Ordinal)) await release.Task;
            await context.Response.WriteAsync("{\"token\" : \"t\"}");
        });
        app.StartAsync().GetAwaiter().GetResult();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();

        var host = new HeadlessHost();
        host.Scene.Load(() => host.Scene.CreateObject("Network").AddComponent<NetworkUtility>()
            .Wire("_serviceAddress", address + "/script_legal_acts2.php")
            .Wire("_imageServiceAddress", "")
            .Wire("_timeOutSeconds", 60.0));
        host.Frame();
        var network = NetworkUtility.Instance!;

        report.Figure("network.round_trip_ms", Report.MedianMs(() =>
        {
            bool done = false;
            network.PostRequest("login/", "{\"email\" : \"a@example.org\",\"password\" : \"p\"}", "", _ => done = true);
            host.WaitUntil(() => done, "the answer");
        }, rounds: 101, warmup: 20));

        long before = GC.GetTotalAllocatedBytes(precise: true);
        bool big = false;
        network.PostRequest("big", "", "", _ => big = true);
        host.WaitUntil(() => big, "the big answer", TimeSpan.FromMinutes(2));
        report.Figure("network.big_answer_allocated_mb", (GC.GetTotalAllocatedBytes(precise: true) - before) / (1024.0 * 1024.0));

        int answered = 0;
        for (int i = 0; i < 100; i++) network.GetRequest("held", "", _ => answered++, "");
        host.Frame(5);
        report.Figure("network.frame_with_100_waiting_ms", Report.MedianMs(() => host.Frame(), rounds: 201, warmup: 50));
        report.Figure("network.frame_with_100_waiting_bytes", Report.BytesPerCall(() => host.Frame(), calls: 500));
        release.SetResult();
        host.WaitUntil(() => answered == 100, "the held answers", TimeSpan.FromSeconds(30));
        host.Scene.Unload();
        app.StopAsync().GetAwaiter().GetResult();
    }
}
