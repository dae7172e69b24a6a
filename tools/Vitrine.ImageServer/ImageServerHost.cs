/*
 * StartAsync builds the web application, hands each request to HandleAsync and returns the host
 * once the port is bound. HandleAsync passes control paths to ControlAsync; for the rest it counts
 * the request, then goes through the method check, the forced error status and the file lookup in
 * Resolve, any of which can end the request. SendFileAsync streams the file and applies the body
 * fault. Concurrent requests share the counts and the one Faults object, which control calls can
 * change while responses are still running.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vitrine.ImageServer;

/// <summary>
/// The image server: serves the files of one folder over HTTP on 127.0.0.1 (GET and HEAD; the request path is
/// the file's path below the folder), counts the requests per path, and goes wrong on purpose as
/// <see cref="Faults"/> says. Paths that would leave the folder are answered 404. Control endpoints under
/// /_control/ let a test in another process switch faults and read the counts.
/// </summary>
public sealed class ImageServerHost : IAsyncDisposable
{
    private const int ChunkSize = 64 * 1024;
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);

    private ImageServerHost(WebApplication app, string root)
    {
        _app = app;
        Root = root;
    }

    /// <summary>The folder served.</summary>
    public string Root { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri BaseAddress { get; private set; } = null!;

    public ServerFaults Faults { get; } = new();

    /// <summary>How many requests (of any outcome) asked for this path since the start or the last <see cref="ResetCounts"/>.</summary>
    public int RequestCount(string path) => _requests.TryGetValue(path, out var n) ? n : 0;

    public int TotalRequests => _requests.Values.Sum();

    public void ResetCounts() => _requests.Clear();

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1 at <paramref name="port"/> (0: a free port).</summary>
    public static async Task<ImageServerHost> StartAsync(string root, int port = 0, bool quiet = true)
    {
        var full = Path.GetFullPath(root);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"image folder '{full}' does not exist");
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        var host = new ImageServerHost(app, full);
        // Run with a handler only registers it and does not block; the host must exist first
        // because the handler is its instance method.
        app.Run(host.HandleAsync);
        await app.StartAsync();
        // Read after the start because with port 0 the system picks the port only on binding. The
        // trailing slash on BaseAddress lets relative paths such as a/b.jpg be appended to it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.BaseAddress = new Uri(address.TrimEnd('/') + "/");
        return host;
    }

    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>Waits until the server is stopped (Ctrl+C or SIGTERM for the command-line program).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    private async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        if (path.StartsWith("/_control/", StringComparison.Ordinal))
        {
            await ControlAsync(context, path);
            return;
        }
        // Counted before any check, so requests that end in 405, 404 or a forced error are
        // included, while control calls, which returned above, are not.
        _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        var method = context.Request.Method;
        if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        // Comes before the file lookup, so a forced status also works for a path with no file
        // behind it.
        if (Faults.ErrorStatus.TryGetValue(path, out var status))
        {
            context.Response.StatusCode = status;
            await context.Response.WriteAsync($"status {status} for {path}, as the server was told");
            return;
        }
        var file = Resolve(path);
        if (file == null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            await context.Response.WriteAsync($"no file at {path}");
            return;
        }
        await SendFileAsync(context, path, file);
    }

    /// <summary>The file a request path names, or null when there is none or the path leads outside the folder.</summary>
    private string? Resolve(string path)
    {
        // Unescaping first makes the checks below see the same characters as the file lookup, for
        // example a slash that was still written as %2F.
        var relative = Uri.UnescapeDataString(path).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\0') || relative.Contains('\\')) return null;
        // Refusing empty segments also turns away a//b.jpg and a trailing slash; leading slashes
        // are already trimmed.
        if (relative.Split('/').Any(s => s is ".." or "." or "")) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        // With the separator in the prefix, a root of /srv/gallery does not match
        // /srv/gallery-old/a.jpg.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private async Task SendFileAsync(HttpContext context, string path, string file)
    {
        var response = context.Response;
        var aborted = context.RequestAborted;
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        long length = stream.Length;
        // The kind of fault is fixed here for the whole response, but BytesPerSecond is read again
        // after each chunk, so a new speed changes the pauses of a slow response already running.
        var fault = Faults.BodyFaultApplies(path) ? Faults.Body : BodyFault.None;
        response.ContentType = ContentType(file);
        // The false length is larger even for an empty file: 1000 bytes are declared as 1501, and
        // 0 as 1. It is set before the HEAD return, so HEAD shows it too.
        response.ContentLength = fault == BodyFault.WrongLength ? length + length / 2 + 1 : length;
        if (HttpMethods.IsHead(context.Request.Method)) return;

        long limit = fault is BodyFault.Stall or BodyFault.Reset ? Math.Min(Faults.AfterBytes, length) : length;
        // A slow body goes out about twenty times a second: at 65536 bytes per second the chunk is
        // 3276 bytes and the pause about 0.05 s. Speeds under 20 would give 0, which the clamp
        // raises to 1, since an empty read would end the loop.
        int chunk = fault == BodyFault.Slow ? (int)Math.Clamp(Faults.BytesPerSecond / 20, 1, ChunkSize) : ChunkSize;
        var buffer = new byte[chunk];
        long sent = 0;
        try
        {
            while (sent < limit)
            {
                int want = (int)Math.Min(chunk, limit - sent);
                int read = await stream.ReadAsync(buffer.AsMemory(0, want), aborted);
                if (read == 0) break;
                await response.Body.WriteAsync(buffer.AsMemory(0, read), aborted);
                sent += read;
                if (fault == BodyFault.Slow)
                {
                    await response.Body.FlushAsync(aborted);
                    await Task.Delay(TimeSpan.FromSeconds(read / (double)Math.Max(1, Faults.BytesPerSecond)), aborted);
                }
            }
            // Pushes out what is still buffered, so the client can receive those bytes before the
            // stall or the abort.
            await response.Body.FlushAsync(aborted);
            switch (fault)
            {
                case BodyFault.Stall:
                    // Ends only by cancellation, when the request is aborted; the exception is
                    // caught below.
                    await Task.Delay(Timeout.Infinite, aborted);
                    break;
                case BodyFault.Reset:
                case BodyFault.WrongLength:
                    context.Abort();
                    break;
            }
        }
        catch (OperationCanceledException) { /* the client went away */ }
        catch (IOException) { /* the client went away */ }
    }

    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".jpg" or ".jpeg" => "image/jpeg",
        ".png" => "image/png",
        _ => "application/octet-stream",
    };

    private async Task ControlAsync(HttpContext context, string path)
    {
        var response = context.Response;
        switch (path)
        {
            case "/_control/requests" when HttpMethods.IsGet(context.Request.Method):
                response.ContentType = "application/json";
                await response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, int>(_requests)));
                return;
            case "/_control/faults" when HttpMethods.IsPost(context.Request.Method):
                FaultOptions? options;
                // An empty body is not valid JSON and gets 400, while the literal null yields no
                // options and is applied below as a default description, which clears the faults.
                try { options = await JsonSerializer.DeserializeAsync<FaultOptions>(context.Request.Body, JsonOptions); }
                catch (JsonException e)
                {
                    response.StatusCode = StatusCodes.Status400BadRequest;
                    await response.WriteAsync("bad fault description: " + e.Message);
                    return;
                }
                try { (options ?? new FaultOptions()).ApplyTo(Faults); }
                catch (ArgumentException e)
                {
                    response.StatusCode = StatusCodes.Status400BadRequest;
                    await response.WriteAsync(e.Message);
                    return;
                }
                response.StatusCode = StatusCodes.Status204NoContent;
                return;
            case "/_control/reset" when HttpMethods.IsPost(context.Request.Method):
                Faults.Clear();
                ResetCounts();
                response.StatusCode = StatusCodes.Status204NoContent;
                return;
            // A known control path with the wrong method lands here too and gets 404, not 405.
            default:
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
        }
    }

    /// <summary>
    /// The converter lets a fault be given by name, as "Stall", and ignoring case lets afterBytes
    /// fill AfterBytes.
    /// </summary>
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };
}
