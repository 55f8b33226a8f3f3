using System.Text;
using BuildingActs.Tests.Screens;
using Microsoft.AspNetCore.Http;

namespace BuildingActs.Tests.Service;

/// <summary>The request layer's limits on an answer (its size, its time, what of it is logged) against the loopback server.</summary>
[Collection(ScreensCollection.Name)]
public sealed class AnswerLimitsTests
{
    private const string ErrorJson = "{\"error\" : \"Connection error\"}";
    private const int Cap = 64 * 1024;
    private static readonly AppSettings Capped = new() { MaxAnswerBytes = Cap };

    /// <summary>No line of the log is much longer than an excerpt.</summary>
    private static void AssertLogBounded(ServiceHost service) =>
        Assert.All(service.Host.Log.Lines, l => Assert.True(l.Length <= SecretMask.ExcerptLength + 200, $"a log line of {l.Length} characters"));

    /// <summary>Writes <paramref name="bytes"/> of "x" in chunks, or without end for -1, declaring <paramref name="declared"/> as the length when given.</summary>
    private static Func<HttpResponse, CancellationToken, Task> Xs(long bytes, long? declared) => async (response, stop) =>
    {
        response.ContentLength = declared;
        var chunk = Encoding.ASCII.GetBytes(new string('x', 16 * 1024));
        for (long left = bytes < 0 ? long.MaxValue : bytes; left > 0; left -= chunk.Length)
            await response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(left, chunk.Length)), stop);
    };

    [Theory]
    // bytes sent (-1: without end) | length declared (-1: none, chunked) | taken
    [InlineData(Cap, Cap, true)]
    [InlineData(Cap, -1, true)]
    [InlineData(Cap + 1, Cap + 1, false)]
    [InlineData(Cap + 1, -1, false)]
    [InlineData(-1, -1, false)]
    [InlineData(-1, 500L * 1024 * 1024, false)]
    public async Task An_answer_up_to_the_cap_is_taken_whole_and_a_larger_one_fails_as_no_answer_with_the_popup_and_a_short_log(
        long bytes, long declared, bool taken)
    {
        await using var service = await ServiceHost.StartAsync(settings: Capped);
        service.Server.Answer = _ => new Reply(200, Write: Xs(bytes, declared < 0 ? null : declared));
        var answers = new List<string>();

        service.Network.GetRequest("profile/", "", answers.Add, "");
        service.Host.WaitUntil(() => answers.Count == 1, "the answer", TimeSpan.FromMinutes(1));
        service.Host.Frame();

        if (taken)
        {
            Assert.Equal(Cap, Assert.Single(answers).Length);
            Assert.False(service.Popup.SceneObject.ActiveSelf);
            // The GET's answer is logged once, cut short.
            var logged = Assert.Single(service.Host.Log.Lines, l => l.StartsWith("xxx", StringComparison.Ordinal));
            Assert.EndsWith($"… (cut short: {Cap} characters in all)", logged);
        }
        else
        {
            Assert.Equal([ErrorJson], answers);
            Assert.True(service.PopupShows);
            Assert.Contains($"GET request got no answer: the answer is larger than {Cap} bytes", service.Host.Log.Lines);
            Assert.DoesNotContain(service.Host.Log.Lines, l => l.Contains("xxx", StringComparison.Ordinal));
        }
        AssertLogBounded(service);
        Assert.Empty(service.Host.Exceptions);
    }

    [Fact]
    public async Task A_body_that_trickles_in_fails_at_the_time_out_with_the_popup()
    {
        await using var service = await ServiceHost.StartAsync(timeOut: 1);
        service.Server.Answer = _ => new Reply(200, Write: async (response, stop) =>
        {
            await response.StartAsync(stop);
            while (true)
            {
                await response.Body.WriteAsync("{"u8.ToArray(), stop);
                await response.Body.FlushAsync(stop);
                await Task.Delay(50, stop);
            }
        });
        var answers = new List<string>();

        service.Network.PostRequest("login/", "{}", "", answers.Add);
        service.Host.WaitUntil(() => answers.Count == 1, "the time-out", TimeSpan.FromMinutes(1));
        service.Host.Frame();

        Assert.Equal([ErrorJson], answers);
        Assert.True(service.PopupShows);
        Assert.Contains("POST request got no answer: no answer within 1 s", service.Host.Log.Lines);
    }

    [Theory]
    [InlineData(1e308)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(NetworkUtility.MAX_TIME_OUT + 1)]
    public async Task A_time_out_the_layer_cannot_keep_gives_30_s_and_the_layer_starts_without_an_exception(double seconds)
    {
        await using var service = await ServiceHost.StartAsync(timeOut: seconds);
        var answers = new List<string>();

        service.Network.PostRequest("login/", "{}", "", answers.Add);
        service.WaitUntil(() => answers.Count == 1, "the answer");

        Assert.Equal(TimeSpan.FromSeconds(30), NetworkUtility.TimeOut);
        Assert.Equal(["{}"], answers);
        Assert.Empty(service.Host.Exceptions);
    }
}
