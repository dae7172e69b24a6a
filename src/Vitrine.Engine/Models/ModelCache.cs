using System.IO.Hashing;

namespace Vitrine.Engine;

/// <summary>
/// Keeps the processed form of every model read (its tree, meshes, materials and decoded textures) in a folder
/// of the data folder, under the hash of the .glb file's bytes. The glTF library reads and validates a file
/// once; later loads of the same bytes, in this run or the next, read the processed form, which is several
/// times quicker. A changed file has another hash, so it is never served a stale form. A cached form that is
/// damaged, cut short or of an older layout is deleted and the file read again. Writing the form is best
/// effort: a data folder that cannot be written only costs the speed-up. Safe to use from any thread (each
/// form is written to a file of its own and moved into place whole).
/// </summary>
public sealed class ModelCache
{
    public ModelCache(string directory) => Directory = Path.GetFullPath(directory);

    /// <summary>The folder holding the processed forms.</summary>
    public string Directory { get; }

    /// <summary>The model in a .glb file's bytes: from its cached form if there is a sound one, else read and then cached.</summary>
    public ModelAsset? Load(byte[] glb, string name, out string? problem)
    {
        var key = Convert.ToHexStringLower(XxHash128.Hash(glb));
        var file = Path.Combine(Directory, key + CachedModelFile.Extension);
        if (File.Exists(file))
        {
            var cached = CachedModelFile.TryRead(file, name);
            if (cached != null)
            {
                problem = null;
                return cached;
            }
            TryDelete(file);
        }
        var model = GltfModelReader.Read(glb, name, out problem);
        if (model != null) TryWrite(file, model);
        return model;
    }

    /// <summary>The path the processed form of these bytes is kept at.</summary>
    public string PathFor(byte[] glb) => Path.Combine(Directory, Convert.ToHexStringLower(XxHash128.Hash(glb)) + CachedModelFile.Extension);

    private void TryWrite(string file, ModelAsset model)
    {
        // Named as the data folder's other unfinished writes, so the next start clears one a kill cut short.
        var temp = AtomicFile.TemporaryPathFor(file);
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            CachedModelFile.Write(temp, model);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
