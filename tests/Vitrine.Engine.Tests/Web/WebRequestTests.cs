/*
 * Starts a loopback image server for each test, serving one file of 200,000 bytes, and checks the
 * result, status, bytes and error text a request ends with. InitializeAsync writes the file and
 * starts the server; a test may then set faults on the server or limits on the world's Web service
 * before it asks. Completion is observed by stepping the world, which Fetch does until the request
 * is done. Tests that need a malformed head or a trickling body use RawHttpServer instead.
 */
using Vitrine.ImageServer;
using Vitrine.Testing;

namespace Vitrine.Engine.Tests.Web;

/// <summary>The web request service against the real image server on loopback.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "released in DisposeAsync, which the test runner calls")]
public sealed class WebRequestTests : IAsyncLifetime
{
    private readonly TestWorld _t = new();
    private readonly DirectoryInfo _served = Directory.CreateTempSubdirectory("vitrine-web-");
    /// <summary>
    /// The values repeat every 251 bytes, a prime, so the pattern does not line up with
    /// power-of-two buffers and a lost, repeated or swapped block would change the comparison.
    /// </summary>
    private readonly byte[] _file = Enumerable.Range(0, 200_000).Select(i => (byte)(i % 251)).ToArray();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before it runs the test.
    /// </summary>
    private ImageServerHost _server = null!;

    public async Task InitializeAsync()
    {
        File.WriteAllBytes(Path.Combine(_served.FullName, "a.jpg"), _file);
        _server = await ImageServerHost.StartAsync(_served.FullName);
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so it is no longer serving the folder when that is deleted.
        await _server.DisposeAsync();
        _t.Dispose();
        _served.Delete(recursive: true);
    }

    private string Url(string path) => new Uri(_server.BaseAddress, path).ToString();

    /// <summary>
    /// Returns once the request is done, whether it succeeded or not, so faults and limits must be
    /// set before the call.
    /// </summary>
    private WebRequest Fetch(string url)
    {
        var request = _t.World.Web.Get(url);
        Assert.True(Frames.StepUntil(_t.World, () => request.IsDone));
        return request;
    }

    [Fact]
    public void A_whole_file_arrives_as_success_with_its_bytes()
    {
        var r = Fetch(Url("a.jpg"));
        Assert.Equal(WebResult.Success, r.Result);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(_file, r.Bytes);
        Assert.Null(r.Error);
        // Gives up the body: Bytes is null from here on, so a caller has to read it before
        // releasing.
        r.Release();
        Assert.Null(r.Bytes);
    }

    [Fact]
    public void An_error_status_is_a_protocol_error_with_the_status_line_as_its_text()
    {
        _server.Faults.ErrorStatus["/a.jpg"] = 503;
        var r = Fetch(Url("a.jpg"));
        Assert.Equal(WebResult.ProtocolError, r.Result);
        Assert.Equal(503, r.ResponseCode);
        Assert.Equal("HTTP/1.1 503 Service Unavailable", r.Error);
    }

    [Theory]
    [InlineData(BodyFault.Reset, "The connection broke during the transfer")]
    [InlineData(BodyFault.WrongLength, "The connection broke during the transfer")]
    [InlineData(BodyFault.Stall, "Request timeout")]
    public void A_body_cut_short_or_stalled_is_a_connection_error_without_bytes(BodyFault fault, string text)
    {
        _server.Faults.Body = fault;
        _server.Faults.AfterBytes = 50_000;
        // Only the stall needs the inactivity timer to fire, so only it gets a short one. A cut connection must
        // be seen as cut whatever the timer: with a short one a loaded machine's pause between two reads would
        // end the transfer as a timeout first.
        if (fault == BodyFault.Stall) _t.World.Web.Timeout = TimeSpan.FromMilliseconds(500);
        var r = Fetch(Url("a.jpg"));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.StartsWith(text, r.Error);
        // What arrived before the break is not handed out, so a caller can't take part of a file
        // for the whole.
        Assert.Null(r.Bytes);
    }

    [Fact]
    public void A_body_over_the_size_cap_is_refused()
    {
        // Half the file's size. The expected text quotes the declared 200000 bytes, so the refusal
        // rests on the length header and not on a count of bytes received.
        _t.World.Web.MaxBytes = 100_000;
        var r = Fetch(Url("a.jpg"));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.Equal("Download refused: the server declares 200000 bytes, over the limit of 100000", r.Error);
    }

    /// <summary>
    /// The first three are refused for the address: plain http to another host, a scheme other than
    /// http or https, and text that is no address. The last is an allowed loopback address, so it
    /// gets as far as connecting and fails there.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/a.jpg", "Refused address")]
    [InlineData("ftp://127.0.0.1/a.jpg", "Refused address")]
    [InlineData("not an address", "Refused address")]
    [InlineData("http://127.0.0.1:1/a.jpg", "Cannot connect to destination host")]
    public void Addresses_that_are_not_https_or_loopback_http_and_dead_hosts_are_connection_errors(string url, string text)
    {
        var r = Fetch(url);
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.StartsWith(text, r.Error);
    }

    [Fact]
    public void Progress_climbs_while_a_slow_body_arrives()
    {
        _server.Faults.Body = BodyFault.Slow;
        // At this rate the 200,000 bytes take about half a second, long enough for steps to see
        // values between 0 and 1.
        _server.Faults.BytesPerSecond = 400_000;
        var r = _t.World.Web.Get(Url("a.jpg"));
        var seen = new List<float>();
        // The condition also samples the progress each time it is evaluated, including the last
        // time, when the request is done.
        Assert.True(Frames.StepUntil(_t.World, () => { seen.Add(r.Progress); return r.IsDone; }));
        Assert.Equal(WebResult.Success, r.Result);
        Assert.Contains(seen, p => p > 0f && p < 1f);
        // Equal to its own sorted copy means the progress never fell; repeated values are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
    }

    /// <summary>
    /// In the second case the first length, 5, matches the five-byte body sent, and the transfer
    /// must still fail because the two headers disagree.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\nContent-Length: -5", "Broken transfer: the server declares a length of '-5' bytes")]
    [InlineData("HTTP/1.1 200 OK\nContent-Length: 5\nContent-Length: 7", "Broken transfer: the server declares two lengths, 5 and 7 bytes")]
    public async Task A_negative_or_conflicting_declared_length_is_a_broken_transfer(string head, string error)
    {
        await using var server = new RawHttpServer(head + "\nConnection: close", "12345"u8.ToArray());
        var r = Fetch(server.Url("a.jpg"));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.Equal(error, r.Error);
        Assert.Null(r.Bytes);
    }

    [Fact]
    public async Task A_server_that_sends_a_byte_now_and_then_is_cut_off_at_the_whole_transfer_deadline()
    {
        // At 50 ms a byte the whole body would take 5,000 s. The gaps never reach the 5 s
        // inactivity limit, so only the 1 s deadline can end the transfer.
        await using var server = new RawHttpServer("HTTP/1.1 200 OK\nContent-Length: 100000", new byte[100_000], trickle: TimeSpan.FromMilliseconds(50));
        _t.World.Web.Timeout = TimeSpan.FromSeconds(5); // each byte comes well within it
        _t.World.Web.Deadline = TimeSpan.FromSeconds(1);
        var r = _t.World.Web.Get(server.Url("a.jpg"));
        // Running lists the request while it is under way and must be empty again once it has
        // ended, even by timeout.
        Assert.Same(r, Assert.Single(_t.World.Web.Running));
        Assert.True(Frames.StepUntil(_t.World, () => r.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout: the transfer took longer than the limit of 1 s for a whole download", r.Error);
        Assert.Empty(_t.World.Web.Running);
    }

    [Fact]
    public async Task A_reason_phrase_with_escape_codes_and_line_breaks_reaches_the_error_text_cleaned()
    {
        await using var server = new RawHttpServer("HTTP/1.1 404 \u001B[2JGone\u001B]0;owned\u0007 [error] fake\nContent-Length: 0");
        var r = Fetch(server.Url("a.jpg"));
        Assert.Equal(WebResult.ProtocolError, r.Result);
        // Each control character becomes visible text, ESC turning into the four characters \x1B
        // and BEL into \x07, while printable characters stay as they were.
        Assert.Equal("HTTP/1.1 404 \\x1B[2JGone\\x1B]0;owned\\x07 [error] fake", r.Error);
    }
}
