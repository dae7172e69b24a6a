using System.Globalization;
using System.Text.Json;
using Vitrine.Testing;

namespace Vitrine.Desktop.Tests;

/// <summary>A temporary folder with assets, a data folder and a log file, and the host run in-process on it.</summary>
public sealed class HostFixture : IDisposable
{
    private readonly TempAssets _folder = new("host-tests");

    public string Root => _folder.Root;
    public string Assets => _folder.AssetRoot;
    public string DataDir => _folder.DataDirectory;
    public string LogFile => Path.Combine(Root, "logs", "vitrine.log");
    public string DumpFile => Path.Combine(Root, "dump.json");

    public HostFixture(string startScene = StartScene)
    {
        // The host always installs the AR device, which reads the shipped room, its posters, textures and furniture.
        _folder.CopyShipped("environment");
        _folder.CopyShipped("resources/generated/posters");
        _folder.CopyShipped("resources/generated/textures");
        _folder.CopyShipped("models");
        // Window runs draw text in the bundled font.
        _folder.CopyShipped("fonts");
        WriteAsset("build.json", """{ "scenes": [ "scenes/Start.json" ] }""");
        WriteAsset("scenes/Start.json", startScene);
    }

    public const string StartScene = """
        { "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.5, -4], "rotation": [10, 0, 0],
            "components": [ { "type": "Camera" } ] },
          { "name": "Counter", "components": [ { "type": "InputCounter" } ],
            "children": [ { "name": "Hidden", "active": false, "position": [1, 0, 0],
                            "components": [ { "type": "InputCounter", "enabled": false } ] } ] }
        ] }
        """;

    public string WriteAsset(string relative, string text) => WriteFile(Path.Combine(Assets, relative), text);

    public string WriteFile(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public (int Code, string Output, string Error) Run(params string[] args) => Run(CancellationToken.None, args);

    /// <summary>A run that ends when <paramref name="stop"/> is set, as Ctrl+C and SIGTERM end the program's.</summary>
    public (int Code, string Output, string Error) Run(CancellationToken stop, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Host.Run(args, new HostEnvironment(output, error, Assets, stop) { ExtraModules = [new TestComponents()] });
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A headless run of some frames on this folder, with its log, data folder and dump here.</summary>
    public (int Code, string Output, string Error) RunHeadless(int frames, params string[] more) =>
        Run([.. Paths, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dump", DumpFile, .. more]);

    public string[] Paths => ["--log-file", LogFile, "--data-dir", DataDir];

    public JsonElement Dump()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(DumpFile));
        return doc.RootElement.Clone();
    }

    public void Dispose() => _folder.Dispose();
}
