/*
 * Tests an image server over real loopback HTTP: plain serving, paths it must refuse, injected
 * faults and the control endpoints. The tests share one server through the ServedFolder fixture,
 * so its faults and request counts carry over unless they are cleared. xUnit builds a new instance
 * of the class for each test and runs a class's tests one after another, so the constructor and
 * Dispose can reset that state around each one.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vitrine.ImageServer.Tests;

public sealed class ImageServerTests : IClassFixture<ServedFolder>, IDisposable
{
    private readonly ServedFolder _f;

    public ImageServerTests(ServedFolder folder)
    {
        _f = folder;
        // Leftover faults would break the next test's requests, and leftover counts would break
        // the checks for exactly one request.
        _f.Server.Faults.Clear();
        _f.Server.ResetCounts();
    }

    public void Dispose() => _f.Server.Faults.Clear();

    [Fact]
    public async Task Serves_the_file_bytes_on_loopback_and_counts_the_request()
    {
        Assert.Equal("127.0.0.1", _f.Server.BaseAddress.Host);
        using var response = await _f.Client.GetAsync(_f.Url(ServedFolder.PicturePath));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/jpeg", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(_f.Picture.Length, response.Content.Headers.ContentLength);
        Assert.Equal(_f.Picture, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(1, _f.Server.RequestCount(ServedFolder.PicturePath));
    }

    [Theory]
    [InlineData("/Kestrawind/Galeria/99.jpg")]
    [InlineData("/../secret.txt")]
    [InlineData("/Kestrawind/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/Kestrawind/..%2f..%2fsecret.txt")]
    [InlineData("/Kestrawind")]
    public async Task Missing_files_and_paths_out_of_the_folder_are_not_found(string path)
    {
        // Written on a raw socket, so no client tidies the path first.
        var (status, body) = await RawGetAsync(path);
        Assert.Equal(404, status);
        // The body here is the whole reply, status line and headers included, so the phrase may
        // not appear in any part of it.
        Assert.DoesNotContain("outside the served folder", body);
    }

    [Fact]
    public async Task An_error_status_fault_answers_that_path_only()
    {
        _f.Server.Faults.ErrorStatus[ServedFolder.PicturePath] = 503;
        using var failed = await _f.Client.GetAsync(_f.Url(ServedFolder.PicturePath));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.StatusCode);
        // A 404 rather than 503 shows that the fault stayed with its own path.
        using var other = await _f.Client.GetAsync(_f.Url("/Kestrawind/Galeria/02.jpg"));
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    [Theory]
    [InlineData(BodyFault.Reset)]
    [InlineData(BodyFault.WrongLength)]
    [InlineData(BodyFault.Stall)]
    public async Task A_broken_body_fails_the_transfer_after_part_of_the_file(BodyFault fault)
    {
        _f.Server.Faults.Body = fault;
        _f.Server.Faults.AfterBytes = 10_000;
        // The headers come before any fault: a busy machine may take its time with them. The stall is ended by the
        // body's own timeout below.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        HttpResponseMessage response;
        try
        {
            // Returning once the headers are in leaves the body unread, so a body failure surfaces
            // in the copy below. With the default option GetAsync would buffer the body and throw
            // here instead.
            response = await client.GetAsync(_f.Url(ServedFolder.PicturePath), HttpCompletionOption.ResponseHeadersRead);
        }
        catch (HttpRequestException) when (fault == BodyFault.Reset)
        {
            // A reset discards what the client had not read yet, the headers included when it comes quickly:
            // the transfer failed before any of the file arrived, which is a failed transfer too.
            return;
        }
        using var _ = response;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var stream = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();
        // HttpClient.Timeout stops applying once GetAsync has returned, so only this token can end
        // a stalled read.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        var failure = await Record.ExceptionAsync(() => stream.CopyToAsync(received, timeout.Token));
        // A cut connection or a short body gives an IOException, the timeout an
        // OperationCanceledException. A copy that ends without error leaves null, which matches
        // neither and fails the test.
        Assert.True(failure is IOException or OperationCanceledException, $"the transfer ended with {failure?.GetType().Name ?? "no error"}");
        // Checked first because the slice below would throw if more bytes came than the picture
        // has. Whatever arrived must be an exact prefix of it; zero bytes pass as two empty
        // arrays.
        Assert.True(received.Length <= _f.Picture.Length);
        Assert.Equal(_f.Picture.AsSpan(0, (int)received.Length).ToArray(), received.ToArray());
    }

    [Fact]
    public async Task A_slow_body_still_arrives_whole()
    {
        _f.Server.Faults.Body = BodyFault.Slow;
        _f.Server.Faults.BytesPerSecond = 4_000_000;
        Assert.Equal(_f.Picture, await _f.Client.GetByteArrayAsync(_f.Url(ServedFolder.PicturePath)));
    }

    [Fact]
    public async Task Faults_and_counts_are_reachable_over_http()
    {
        var json = """{ "errors": { "/Kestrawind/Galeria/01.jpg": 410 } }""";
        using var set = await _f.Client.PostAsync(_f.Url("/_control/faults"), new StringContent(json, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.NoContent, set.StatusCode);
        using var gone = await _f.Client.GetAsync(_f.Url(ServedFolder.PicturePath));
        Assert.Equal(HttpStatusCode.Gone, gone.StatusCode);
        // The GET above is the one counted, so a request answered by a fault counts too.
        Assert.Contains("\"/Kestrawind/Galeria/01.jpg\":1", await _f.Client.GetStringAsync(_f.Url("/_control/requests")));

        // Here 200 is given as an error status, and the server is expected to refuse it.
        using var bad = await _f.Client.PostAsync(_f.Url("/_control/faults"), new StringContent("""{ "errors": { "/x": 200 } }"""));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        using var stillGone = await _f.Client.GetAsync(_f.Url(ServedFolder.PicturePath));
        Assert.Equal(HttpStatusCode.Gone, stillGone.StatusCode); // a refused description leaves the faults as they were
    }

    private async Task<(int Status, string Body)> RawGetAsync(string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, _f.Server.BaseAddress.Port);
        var stream = tcp.GetStream();
        // Connection: close is needed because ReadToEndAsync returns only when the server closes
        // the connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"));
        var text = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();
        // "HTTP/1.1 404 Not Found" splits into "HTTP/1.1", "404" and the rest, so index 1 is the
        // status. An empty reply would throw here.
        var status = int.Parse(text.Split(' ', 3)[1], CultureInfo.InvariantCulture);
        return (status, text);
    }
}
