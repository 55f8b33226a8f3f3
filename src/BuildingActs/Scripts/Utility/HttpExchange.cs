using System.Buffers;
using System.Net;
using System.Text;

namespace BuildingActs;

/// <summary>
/// One request's exchange with the service, off the frame loop: sends it, follows the redirects that
/// may be followed, and reads the answer's body, streamed, up to a cap. The client follows no redirect
/// itself, so a request's body (a login's password) never goes anywhere but to the address it was
/// made for, and its token only to that origin.
/// </summary>
internal static class HttpExchange
{
    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    private const int ChunkBytes = 16 * 1024;

    /// <summary>Why an exchange gave no usable answer; its message goes to the diagnostic log.</summary>
    public sealed class Refused(string reason) : Exception(reason);

    /// <summary>
    /// The answer's body as text. Throws <see cref="Refused"/> for an answer over
    /// <paramref name="maxAnswerBytes"/> and for a redirect that is not followed, and whatever the
    /// client throws; <paramref name="cancel"/> bounds the whole exchange, the body's last byte included.
    /// </summary>
    public static async Task<string> RunAsync(HttpClient client, HttpRequestMessage request, int maxAnswerBytes, CancellationToken cancel)
    {
        var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        // The caller owns the first request; the ones made here to follow a redirect are released here.
        HttpRequestMessage? followed = null;
        try
        {
            for (int hops = 0; RedirectTarget(request, response) is { } target; hops++)
            {
                var next = Follow(request, response.StatusCode, target, hops);
                response.Dispose();
                followed?.Dispose();
                request = followed = next;
                response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            }
            return await ReadAsync(response.Content, maxAnswerBytes, cancel).ConfigureAwait(false);
        }
        finally
        {
            response.Dispose();
            followed?.Dispose();
        }
    }

    /// <summary>Where a redirect points, resolved against the request's address; null for an answer that is no redirect.</summary>
    private static Uri? RedirectTarget(HttpRequestMessage request, HttpResponseMessage response)
    {
        if (response.StatusCode is not (HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect))
            return null;
        if (response.Headers.Location is not { } location) return null;
        return location.IsAbsoluteUri ? location : new Uri(request.RequestUri!, location);
    }

    /// <summary>
    /// The request that follows a redirect to <paramref name="target"/>. A request with a body follows
    /// none (a 307 or 308 would send the body again); others follow only to their own scheme, host and port.
    /// </summary>
    private static HttpRequestMessage Follow(HttpRequestMessage request, HttpStatusCode status, Uri target, int hops)
    {
        var from = request.RequestUri!;
        string where = $"{target.Scheme}://{target.Authority}";
        if (request.Content?.Headers.ContentLength > 0)
            throw new Refused($"a redirect ({(int)status}) to {where} is not followed: the request has a body");
        if (!SameOrigin(from, target))
            throw new Refused($"a redirect ({(int)status}) to {where} is not followed: it leads to another origin");
        if (hops >= MaxRedirects)
            throw new Refused($"more than {MaxRedirects} redirects");

        // As browsers do: a 303 asks for the target with GET, and so do a 301 and a 302 after a POST.
        var method = status == HttpStatusCode.SeeOther || (request.Method == HttpMethod.Post && status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found)
            ? HttpMethod.Get
            : request.Method;
        var next = new HttpRequestMessage(method, target) { Content = new ByteArrayContent([]) };
        foreach (var header in request.Headers) next.Headers.TryAddWithoutValidation(header.Key, header.Value);
        if (request.Content != null)
            foreach (var header in request.Content.Headers) next.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
        return next;
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    /// <summary>The body as UTF-8 text, read chunk by chunk so that no more than the cap is ever held.</summary>
    private static async Task<string> ReadAsync(HttpContent content, int maxAnswerBytes, CancellationToken cancel)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > maxAnswerBytes) throw TooLarge(maxAnswerBytes);
        using var body = new MemoryStream((int)(declared ?? 0));
        var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
            try
            {
                int read;
                while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), cancel).ConfigureAwait(false)) > 0)
                {
                    if (body.Length + read > maxAnswerBytes) throw TooLarge(maxAnswerBytes);
                    body.Write(chunk, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
        }
        return Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
    }

    private static Refused TooLarge(int maxAnswerBytes) => new($"the answer is larger than {maxAnswerBytes} bytes");
}
