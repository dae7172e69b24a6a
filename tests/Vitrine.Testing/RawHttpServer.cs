using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vitrine.Testing;

/// <summary>
/// A server on a loopback port of its own that answers every request with what a test scripts, byte for byte:
/// a status line and headers no real server library would send (escape codes in the reason phrase, a
/// negative or doubled Content-Length), or a body trickled a byte at a time.
/// </summary>
public sealed class RawHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly Func<NetworkStream, CancellationToken, Task> _answer;

    /// <summary>Answers with <paramref name="head"/> (status line and headers, lines joined by CRLF) and then <paramref name="body"/>,
    /// one byte every <paramref name="trickle"/> when that is given.</summary>
    public RawHttpServer(string head, byte[]? body = null, TimeSpan? trickle = null)
        : this(async (stream, token) =>
        {
            await stream.WriteAsync(Encoding.Latin1.GetBytes(head.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n\r\n"), token);
            foreach (var chunk in Chunks(body ?? [], trickle != null))
            {
                await stream.WriteAsync(chunk, token);
                await stream.FlushAsync(token);
                if (trickle is { } wait) await Task.Delay(wait, token);
            }
        })
    {
    }

    public RawHttpServer(Func<NetworkStream, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/{path}";

    private static IEnumerable<byte[]> Chunks(byte[] body, bool oneByOne)
    {
        if (!oneByOne) { yield return body; yield break; }
        foreach (var b in body) yield return [b];
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        await ReadRequestHead(stream, _stop.Token);
                        await _answer(stream, _stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
                }
            });
        }
    }

    private static async Task ReadRequestHead(NetworkStream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one, token) == 1)
        {
            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n') return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try { await _loop; } catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
