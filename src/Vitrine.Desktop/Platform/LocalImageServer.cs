using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vitrine.Desktop.Platform;

/// <summary>
/// Serves the pictures that came with the program (the folder the build generated, copied next to the
/// executable) over HTTP on 127.0.0.1, so a gallery with no image server of its own downloads and caches them as
/// it would from a real one. It starts on first use, on a free port, and answers GET and HEAD of files below its
/// folder only (anything else is 404, or 405 for other methods), one request per connection. Nothing outside this
/// machine can reach it.
/// </summary>
internal sealed class LocalImageServer : IDisposable
{
    private const int MaxHeadBytes = 8 * 1024;
    private static readonly TimeSpan HeadTimeout = TimeSpan.FromSeconds(10);

    private readonly string _root;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private TcpListener? _listener;
    private string? _address;

    public LocalImageServer(string folder) => _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    /// <summary>The folder served.</summary>
    public string Folder => _root;

    /// <summary>True once <see cref="Address"/> has started it.</summary>
    public bool IsRunning => _listener != null;

    /// <summary>"http://127.0.0.1:PORT/", starting the server the first time.</summary>
    public string Address()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stop.IsCancellationRequested, this);
            if (_address != null) return _address;
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            _listener = listener;
            _address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
            _ = Task.Run(() => AcceptLoop(listener, _stop.Token));
            return _address;
        }
    }

    private async Task AcceptLoop(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Serve(client, stop), CancellationToken.None);
        }
    }

    private async Task Serve(TcpClient client, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
                timeout.CancelAfter(HeadTimeout);
                var head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
                if (head == null) return;
                var parts = head.Split(' ');
                if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
                {
                    await Answer(stream, 400, "Bad Request", null, false, stop).ConfigureAwait(false);
                    return;
                }
                bool headOnly = parts[0] == "HEAD";
                if (parts[0] != "GET" && !headOnly)
                {
                    await Answer(stream, 405, "Method Not Allowed", null, false, stop).ConfigureAwait(false);
                    return;
                }
                var file = Resolve(parts[1]);
                await Answer(stream, file == null ? 404 : 200, file == null ? "Not Found" : "OK", file, headOnly, stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // The client went away or the server is stopping: nothing to answer.
            }
        }
    }

    /// <summary>The request line, once the whole head has arrived; null when it is too long or never ends.</summary>
    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxHeadBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (n == 0) return null;
            length += n;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal)) return text[..text.IndexOf("\r\n", StringComparison.Ordinal)];
        }
        return null;
    }

    /// <summary>The file a request path names below the folder, or null (not there, or leading outside it).</summary>
    internal string? Resolve(string target)
    {
        int query = target.IndexOfAny(['?', '#']);
        if (query >= 0) target = target[..query];
        if (!target.StartsWith('/')) return null;
        string path;
        try { path = Uri.UnescapeDataString(target); }
        catch (UriFormatException) { return null; }
        if (path.Contains('\0') || path.Contains('\\') || path.Split('/').Contains("..")) return null;
        var full = Path.GetFullPath(_root + path);
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private static async Task Answer(NetworkStream stream, int status, string reason, string? file, bool headOnly, CancellationToken stop)
    {
        FileStream? body = null;
        try
        {
            if (file != null) body = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
            long length = body?.Length ?? 0;
            var type = file == null ? "text/plain" : file.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) ? "image/jpeg" : "application/octet-stream";
            var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop).ConfigureAwait(false);
            if (body != null && !headOnly) await body.CopyToAsync(stream, stop).ConfigureAwait(false);
            await stream.FlushAsync(stop).ConfigureAwait(false);
        }
        finally
        {
            if (body != null) await body.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Stops listening; connections being served end with it.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stop.IsCancellationRequested) return;
            _stop.Cancel();
            _listener?.Stop();
        }
        _stop.Dispose();
    }
}
