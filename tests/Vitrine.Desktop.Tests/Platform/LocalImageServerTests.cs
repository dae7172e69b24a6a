/*
 * Checks which request targets a server over one folder turns into files, and how it answers real
 * HTTP requests. The constructor lays out a temporary tree with one picture below the served
 * folder and one text file beside that folder; xunit builds a new instance for each test case, so
 * each gets its own tree and Dispose removes it. The theory asks Resolve directly, while the fact
 * goes through the shared HttpClient.
 */
using System.Net;
using Vitrine.Desktop.Platform;

namespace Vitrine.Desktop.Tests;

/// <summary>The server of the bundled pictures: files below its folder, and nothing else.</summary>
public sealed class LocalImageServerTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("vitrine-local-images-");
    private static readonly HttpClient Client = new();

    public LocalImageServerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root.FullName, "served", "Kestrawind", "Galeria"));
        File.WriteAllBytes(Path.Combine(_root.FullName, "served", "Kestrawind", "Galeria", "01.jpg"), [1, 2, 3, 4]);
        // This file really exists one level above the served folder, so the escaping targets below
        // would find it if they were followed; a null result is not just a missing file.
        File.WriteAllText(Path.Combine(_root.FullName, "secret.txt"), "not served");
    }

    public void Dispose() => _root.Delete(recursive: true);

    [Theory]
    [InlineData("/Kestrawind/Galeria/01.jpg", true)]
    [InlineData("/Kestrawind/Galeria/01.jpg?x=1", true)]
    [InlineData("/Kestrawind/Galeria/02.jpg", false)]
    [InlineData("/../secret.txt", false)]
    [InlineData("/%2e%2e/secret.txt", false)]
    [InlineData("/Kestrawind/..%2f..%2fsecret.txt", false)]
    [InlineData("/Kestrawind%5c..%5c..%5csecret.txt", false)]
    [InlineData("/Kestrawind", false)]
    [InlineData("relative.jpg", false)]
    public void Only_files_below_its_folder_are_served(string target, bool served)
    {
        using var server = new LocalImageServer(Path.Combine(_root.FullName, "served"));
        // Asked without HTTP because Uri collapses dot segments, so a client would never send
        // "/../secret.txt" as written.
        Assert.Equal(served, server.Resolve(target) != null);
    }

    [Fact]
    public async Task It_starts_on_first_use_on_loopback_and_answers_GET_HEAD_and_nothing_else()
    {
        using var server = new LocalImageServer(Path.Combine(_root.FullName, "served"));
        // Must be read before Address, the call that starts the server.
        Assert.False(server.IsRunning);
        var address = new Uri(server.Address());
        Assert.True(server.IsRunning);
        Assert.True(address.IsLoopback);
        // A second call must give the same address rather than start again elsewhere.
        Assert.Equal(address.ToString(), server.Address());

        Assert.Equal([1, 2, 3, 4], await Client.GetByteArrayAsync(new Uri(address, "Kestrawind/Galeria/01.jpg")));
        using var head = await Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, new Uri(address, "Kestrawind/Galeria/01.jpg")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD announces the picture's four bytes although no body follows.
        Assert.Equal(4, head.Content.Headers.ContentLength);
        using var missing = await Client.GetAsync(new Uri(address, "Kestrawind/Galeria/09.jpg"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        using var post = await Client.PostAsync(new Uri(address, "Kestrawind/Galeria/01.jpg"), new ByteArrayContent([0]));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }
}
