/*
 * Sets up and removes the folder, server and client that a test class shares; xUnit awaits
 * `InitializeAsync` before the first test and `DisposeAsync` after the last.
 */
namespace Vitrine.ImageServer.Tests;

/// <summary>A temporary folder with a few files, served by an in-process server, and a file beside it that must never be served.</summary>
public sealed class ServedFolder : IAsyncLifetime
{
    public string Parent { get; } = Path.Combine(Path.GetTempPath(), "vitrine-imgsrv-" + Guid.NewGuid().ToString("N"));
    public string Root => Path.Combine(Parent, "served");
    /// <summary>
    /// Adding `i / 256` shifts the pattern in each block of 256 bytes: byte 0 is 0, byte 256 is 1.
    /// A block sent from the wrong offset therefore does not match.
    /// </summary>
    public byte[] Picture { get; } = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7 + i / 256)).ToArray();
    public ImageServerHost Server { get; private set; } = null!;
    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public const string PicturePath = "/Kestrawind/Galeria/01.jpg";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Kestrawind", "Galeria"));
        File.WriteAllBytes(Path.Combine(Root, "Kestrawind", "Galeria", "01.jpg"), Picture);
        File.WriteAllText(Path.Combine(Parent, "secret.txt"), "outside the served folder");
        Server = await ImageServerHost.StartAsync(Root);
    }

    public Uri Url(string path) => new(Server.BaseAddress, path.TrimStart('/'));

    public async Task DisposeAsync()
    {
        Client.Dispose();
        // The server stops before its folder is deleted.
        await Server.DisposeAsync();
        Directory.Delete(Parent, recursive: true);
    }
}
