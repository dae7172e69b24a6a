using System.Text.Json;

namespace Vitrine.Desktop.Tests;

/// <summary>A temporary folder with assets, a data folder and a log file, and the host run in-process on it.</summary>
public sealed class HostFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vitrine-host-tests", Guid.NewGuid().ToString("N"));
    public string Assets => Path.Combine(Root, "assets");
    public string DataDir => Path.Combine(Root, "data");
    public string LogFile => Path.Combine(Root, "logs", "vitrine.log");
    public string DumpFile => Path.Combine(Root, "dump.json");

    public HostFixture(string startScene = StartScene)
    {
        Directory.CreateDirectory(Assets);
        // The host always installs the AR device, which reads the shipped room, its posters, textures and furniture.
        CopyShipped("environment");
        CopyShipped("resources/generated/posters");
        CopyShipped("resources/generated/textures");
        CopyShipped("models");
        // Window runs draw text in the bundled font.
        CopyShipped("fonts");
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

    private void CopyShipped(string folder)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "assets", folder);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Assets, folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public string WriteAsset(string relative, string text) => WriteFile(Path.Combine(Assets, relative), text);

    public string WriteFile(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Host.Run(args, new HostEnvironment(output, error, Assets, CancellationToken.None));
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A headless run of some frames on this folder, with its log, data folder and dump here.</summary>
    public (int Code, string Output, string Error) RunHeadless(int frames, params string[] more) =>
        Run([.. Paths, "--headless", "--frames", frames.ToString(), "--dump", DumpFile, .. more]);

    public string[] Paths => ["--log-file", LogFile, "--data-dir", DataDir];

    public JsonElement Dump()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(DumpFile));
        return doc.RootElement.Clone();
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
