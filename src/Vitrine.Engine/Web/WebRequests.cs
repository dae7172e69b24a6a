using System.Net;
using System.Net.Http.Headers;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// The engine's web request service: whole-file GETs on one shared <see cref="HttpClient"/>, each a
/// <see cref="WebRequest"/> that completes on the main thread. HTTPS is the rule; plain HTTP is accepted only
/// for loopback addresses (a local image server for tests and demos). A transfer fails when nothing arrives for
/// <see cref="Timeout"/>, when the whole of it takes longer than <see cref="Deadline"/> (a server sending a byte
/// now and then never trips the first), when the body would exceed <see cref="MaxBytes"/>, or when the server
/// declares a length that is negative or twice with different values.
/// </summary>
public sealed class WebRequests
{
    /// <summary>Shared by every world: one connection pool for the process.</summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = false, // a redirect could lead from HTTPS to plain HTTP elsewhere
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each transfer keeps its own inactivity timer
    };

    private const int ChunkSize = 64 * 1024;
    private readonly MainThreadQueue _queue;
    private readonly List<WebRequest> _running = new();

    internal WebRequests(MainThreadQueue queue) => _queue = queue;

    /// <summary>A transfer that receives nothing for this long fails ("Request timeout"). Default 30 s.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest a whole transfer may take, from the request to the last byte. Default 2 minutes.</summary>
    public TimeSpan Deadline { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>The requests started and not yet done (main thread).</summary>
    public IReadOnlyList<WebRequest> Running
    {
        get
        {
            _running.RemoveAll(r => r.IsDone);
            return _running;
        }
    }

    /// <summary>The largest body accepted. Default 64 MiB.</summary>
    public long MaxBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>True for https addresses, and for http ones on a loopback host.</summary>
    public static bool IsAllowedAddress(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>Starts a GET of <paramref name="url"/>. Call on the main thread; yield the request to wait.</summary>
    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsAllowedAddress(uri))
        {
            request.Outcome = WebResult.ConnectionError;
            return _queue.Run(request, (_, _) => Task.FromResult<string?>($"Refused address '{url}': only https, or http on this machine (loopback), is allowed"));
        }
        var timeout = Timeout;
        var deadline = Deadline;
        var max = MaxBytes;
        _running.RemoveAll(r => r.IsDone);
        _running.Add(request);
        return _queue.Run(request, (r, token) => Fetch(r, uri, timeout, deadline, max, token));
    }

    private static async Task<string?> Fetch(WebRequest request, Uri uri, TimeSpan timeout, TimeSpan deadline, long max, CancellationToken cancel)
    {
        using var whole = new CancellationTokenSource(deadline);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel, whole.Token);
        idle.CancelAfter(timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            request.ResponseCode = (int)response.StatusCode;
            request.ContentLength = response.Content.Headers.ContentLength;
            if ((int)response.StatusCode >= 400)
            {
                request.Outcome = WebResult.ProtocolError;
                request.Bytes = await ReadSmall(response.Content, idle.Token).ConfigureAwait(false);
                return $"HTTP/{response.Version} {(int)response.StatusCode} {LogText.Clean(response.ReasonPhrase)}";
            }
            request.Outcome = WebResult.ConnectionError;
            if (DeclaredLengthProblem(response) is { } broken) return broken;
            if ((int)response.StatusCode >= 300)
                return $"HTTP/{response.Version} {(int)response.StatusCode} {LogText.Clean(response.ReasonPhrase)}: redirects are not followed";
            if (request.ContentLength > max)
                return $"Download refused: the server declares {request.ContentLength} bytes, over the limit of {max}";

            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            var buffer = new MemoryStream(request.ContentLength is { } n ? (int)n : ChunkSize);
            var chunk = new byte[ChunkSize];
            while (true)
            {
                idle.CancelAfter(timeout);
                int read = await body.ReadAsync(chunk, idle.Token).ConfigureAwait(false);
                if (read == 0) break;
                if (buffer.Length + read > max) return $"Download refused: more than the limit of {max} bytes";
                buffer.Write(chunk, 0, read);
                request.SetReceived(buffer.Length);
            }
            if (request.ContentLength is { } declared && buffer.Length != declared)
                return $"Received {buffer.Length} of {declared} bytes: the connection closed early";
            request.Bytes = buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
            return null;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return whole.IsCancellationRequested
                ? $"Request timeout: the transfer took longer than the limit of {deadline.TotalSeconds:0.#} s for a whole download"
                : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            return e.HttpRequestError switch
            {
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ResponseEnded => "The connection broke during the transfer: the server closed it before the answer was complete",
                HttpRequestError.SecureConnectionError => "Secure connection failed: " + (e.InnerException?.Message ?? e.Message),
                _ when e.InnerException is IOException io => "The connection broke during the transfer: " + io.Message,
                _ => e.InnerException is { } inner ? $"{e.Message} {inner.Message}" : e.Message,
            };
        }
        catch (IOException e)
        {
            return "The connection broke during the transfer: " + e.Message;
        }
    }

    /// <summary>A length the body cannot have, or two that disagree: the transfer is broken, whatever follows.</summary>
    private static string? DeclaredLengthProblem(HttpResponseMessage response)
    {
        if (!response.Content.Headers.NonValidated.TryGetValues("Content-Length", out var values)) return null;
        long? first = null;
        foreach (var value in values)
        {
            if (!long.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n))
                return $"Broken transfer: the server declares a length of '{LogText.Clean(value)}' bytes";
            if (first is { } f && f != n) return $"Broken transfer: the server declares two lengths, {f} and {n} bytes";
            first = n;
        }
        return null;
    }

    private static async Task<byte[]> ReadSmall(HttpContent content, CancellationToken token)
    {
        // An error page is shown to nobody; keep at most a little of it for the log.
        await using var s = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[4096];
        int total = 0, read;
        while (total < buffer.Length && (read = await s.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false)) > 0) total += read;
        return buffer[..total];
    }
}
