using System.Collections.Concurrent;

namespace Vitrine.AssetGen;

/// <summary>
/// Where generators write: paths are relative to the output root (the repository root by default, so
/// "assets/models/House.glb" lands where the app reads it). Each file is written to a temporary file beside it
/// and renamed, so an interrupted run never leaves a torn file that looks finished. Generators may write from
/// several threads.
/// </summary>
public sealed class GeneratorOutput(string root)
{
    private readonly ConcurrentDictionary<string, byte> _written = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>Every file written so far, relative to the root with '/' separators.</summary>
    public IReadOnlyCollection<string> Written => _written.Keys.ToList();

    public string FullPath(string relativePath) => Path.Combine(Root, relativePath);

    public void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        var path = FullPath(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp" + Environment.ProcessId + "." + Environment.CurrentManagedThreadId;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
        _written[relativePath.Replace('\\', '/')] = 0;
    }

    /// <summary>Counts a file a generator wrote by its own means (a tool writing it), so the build's stamp lists it too.</summary>
    public void Record(string relativePath) => _written[relativePath.Replace('\\', '/')] = 0;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _needed = new(StringComparer.Ordinal);

    /// <summary>Programs whose absence made a family skip during this run.</summary>
    public IReadOnlyCollection<string> NeededPrograms => _needed.Keys.ToList();

    public void RecordNeeded(string program) => _needed[program] = 0;

    public void WriteAllText(string relativePath, string text) =>
        WriteAllBytes(relativePath, new System.Text.UTF8Encoding(false).GetBytes(text));
}
