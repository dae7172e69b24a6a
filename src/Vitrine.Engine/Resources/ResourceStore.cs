using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// Packaged resources under &lt;asset root&gt;/resources/, loaded by path without extension: "GalleryData" is
/// resources/GalleryData.tsv (or .txt, .csv, .json) as a <see cref="TextAsset"/>, "textures/poster" is a PNG or
/// JPEG as a <see cref="Texture"/>, "materials/wall" a JSON material. Models are the exception to the folder:
/// they are addressed from the asset folder itself ("models/House.glb", <see cref="LoadModel"/>), as scene files
/// name them. A resource is read once and shared until
/// <see cref="ReleaseUnusedResources"/> lets go of the ones nothing else holds. A missing or broken resource gives
/// null and one warning naming its path. Main thread only, but for
/// <see cref="ReadModelUnshared"/>.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".txt", ".tsv", ".csv", ".json"];
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] MaterialExtensions = [".json"];
    private static readonly string[] ClipExtensions = [".mp4", ".m4v", ".mov", ".mkv", ".webm"];

    private readonly Dictionary<(Type Type, string Path), CacheEntry> _cache = new();
    private readonly List<(Type Type, string Path)> _dead = new();
    private readonly Log _log;

    private readonly ModelCache? _models;

    /// <param name="modelCache">Where models' processed forms are kept (see <see cref="ModelCache"/>); null reads every model from its file.</param>
    public ResourceStore(string assetRoot, Log log, string? modelCache = null)
    {
        _models = modelCache != null ? new ModelCache(modelCache) : null;
        AssetRoot = Path.GetFullPath(assetRoot);
        Root = Path.GetFullPath(Path.Combine(assetRoot, "resources"));
        ClipsRoot = Path.GetFullPath(Path.Combine(assetRoot, "clips"));
        _log = log;
    }

    /// <summary>The resources folder.</summary>
    public string Root { get; }

    /// <summary>The asset folder, which model paths start from.</summary>
    public string AssetRoot { get; }

    /// <summary>The clips folder, beside the resources folder: video clips are found by name there.</summary>
    public string ClipsRoot { get; }

    /// <summary>How many resources are cached, held or only weakly remembered.</summary>
    public int CachedCount
    {
        get
        {
            int n = 0;
            foreach (var entry in _cache.Values)
                if (entry.Strong != null || entry.Weak.TryGetTarget(out _)) n++;
            return n;
        }
    }

    public T? Load<T>(string path) where T : Asset => Load(typeof(T), path) as T;

    /// <summary>The resource of a type at a path, or null (with a warning) if there is none or it is broken.</summary>
    public object? Load(Type type, string path)
    {
        var asset = TryLoad(type, path, out var problem);
        if (asset == null) _log.Warning(problem!);
        return asset;
    }

    /// <summary>
    /// Forgets every resource nothing outside the store still holds, so the collector can reclaim the memory
    /// when it next runs. Ones still held stay cached, and loading them again gives the same object. It forces no
    /// collection and waits for no finalizer: scene unloads call it, and on a heap full of pictures a forced
    /// full collection would stall the frame for nothing (big pixel buffers go back to their pool instead).
    /// </summary>
    public void ReleaseUnusedResources()
    {
        _dead.Clear();
        foreach (var (key, entry) in _cache)
        {
            entry.Strong = null;
            if (!entry.Weak.TryGetTarget(out _)) _dead.Add(key);
        }
        foreach (var key in _dead) _cache.Remove(key);
        _dead.Clear();
        PixelBufferPool.Trim();
    }

    /// <summary>The glTF model at a path under the asset folder ("models/House.glb"), or null with one error naming the file.</summary>
    public ModelAsset? LoadModel(string path)
    {
        var model = TryLoadModel(path, out var problem);
        if (model == null) _log.Error(problem!);
        return model;
    }

    /// <summary>The model at a path under the asset folder, read once and shared; null and a problem naming the file if it cannot be read.</summary>
    public ModelAsset? TryLoadModel(string path, out string? problem)
    {
        if (!TryNormalize(AssetRoot, path, out var relative))
        {
            problem = $"Model path '{path}' is not allowed: it must be relative and stay inside the asset folder";
            return null;
        }
        var key = (typeof(ModelAsset), relative);
        if (_cache.TryGetValue(key, out var entry) && entry.Weak.TryGetTarget(out var cached))
        {
            entry.Strong = cached;
            problem = null;
            return (ModelAsset)cached;
        }
        var model = ReadModel(relative, out problem);
        if (model != null) _cache[key] = new CacheEntry(model);
        return model;
    }

    /// <summary>True when the store holds the model at this path (so a load of it reads nothing).</summary>
    public bool HasModel(string path) =>
        TryNormalize(AssetRoot, path, out var relative) &&
        _cache.TryGetValue((typeof(ModelAsset), relative), out var entry) && entry.Weak.TryGetTarget(out _);

    /// <summary>
    /// Takes a model read in the background (<see cref="ReadModelUnshared"/>) as the shared one of its path, unless
    /// the store came to hold one meanwhile. Main thread only.
    /// </summary>
    public void AdoptModel(string path, ModelAsset model)
    {
        if (!TryNormalize(AssetRoot, path, out var relative) || HasModel(path)) return;
        _cache[(typeof(ModelAsset), relative)] = new CacheEntry(model);
    }

    /// <summary>
    /// A model read from its file (or its processed form) without the store's sharing, so it may be called
    /// from any thread: what loads in the background (the AR device's room) reads its models through it.
    /// </summary>
    public ModelAsset? ReadModelUnshared(string path, out string? problem)
    {
        if (!TryNormalize(AssetRoot, path, out var relative))
        {
            problem = $"Model path '{path}' is not allowed: it must be relative and stay inside the asset folder";
            return null;
        }
        return ReadModel(relative, out problem);
    }

    private ModelAsset? ReadModel(string relative, out string? problem)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(Path.Combine(AssetRoot, relative)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Model '{relative}' cannot be read: {e.Message}";
            return null;
        }
        var name = Path.GetFileNameWithoutExtension(relative);
        string? why;
        var model = _models != null ? _models.Load(bytes, name, out why) : GltfModelReader.Read(bytes, name, out why);
        problem = model == null ? $"Model '{relative}' cannot be loaded: {why}." : null;
        return model;
    }

    internal Asset? TryLoad(Type type, string path, out string? problem)
    {
        if (!TryNormalize(Root, path, out var relative))
        {
            problem = $"Resource path '{path}' is not allowed: it must be relative and stay inside the resources folder";
            return null;
        }
        var key = (type, relative);
        if (_cache.TryGetValue(key, out var entry) && entry.Weak.TryGetTarget(out var cached))
        {
            entry.Strong = cached;
            problem = null;
            return cached;
        }

        var asset = Read(type, relative, out problem);
        if (asset == null) return null;
        _cache[key] = new CacheEntry(asset);
        return asset;
    }

    private Asset? Read(Type type, string relative, out string? problem)
    {
        problem = null;
        if (type == typeof(Sprite))
        {
            // A sprite resource is the whole of the image at that path, sharing the cached texture.
            var texture = TryLoad(typeof(Texture), relative, out problem) as Texture;
            return texture == null ? null : new Sprite(texture);
        }
        if (type == typeof(VideoClip))
        {
            var clipFile = FindFile(ClipsRoot, relative, ClipExtensions);
            if (clipFile == null) problem = $"Resource '{relative}' not found: no video clip file for it under clips/";
            return clipFile == null ? null : new VideoClip(clipFile, relative[(relative.LastIndexOf('/') + 1)..]);
        }
        string[] extensions;
        if (type == typeof(TextAsset)) extensions = TextExtensions;
        else if (type == typeof(Texture)) extensions = ImageExtensions;
        else if (type == typeof(Material)) extensions = MaterialExtensions;
        else
        {
            problem = $"Resource '{relative}' cannot be loaded as a {type.Name}: resources are texts, textures, sprites, materials and video clips";
            return null;
        }

        var file = FindFile(Root, relative, extensions);
        if (file == null)
        {
            problem = $"Resource '{relative}' not found: no {type.Name} file for it under resources/";
            return null;
        }

        var name = relative[(relative.LastIndexOf('/') + 1)..];
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Resource '{relative}' could not be read: {e.Message}";
            return null;
        }

        if (type == typeof(TextAsset)) return new TextAsset { Name = name, Text = DecodeText(bytes) };
        if (type == typeof(Texture))
        {
            var texture = Texture.Decode(bytes, name);
            if (texture == null) problem = $"Resource '{relative}' is not a PNG or JPEG image ({Path.GetFileName(file)})";
            return texture;
        }
        var material = MaterialFile.Read(bytes, name, this, out var materialProblem);
        if (material == null) problem = $"Resource '{relative}' is not a valid material ({Path.GetFileName(file)}): {materialProblem}";
        return material;
    }

    private static string? FindFile(string root, string relative, string[] extensions)
    {
        var stem = Path.Combine(root, relative);
        foreach (var ext in extensions)
        {
            if (File.Exists(stem + ext)) return stem + ext;
            var upper = ext.ToUpperInvariant();
            if (File.Exists(stem + upper)) return stem + upper;
        }
        return null;
    }

    /// <summary>
    /// A path relative to the resources folder with '/' separators. Rooted paths and ".." steps are refused:
    /// resource names come from scene files and catalogue rows and must not reach files outside the folder.
    /// </summary>
    private static bool TryNormalize(string root, string path, out string relative)
    {
        relative = "";
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) return false;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(path)) return false;
        foreach (var segment in p.Split('/'))
            if (segment == "..") return false;
        var full = Path.GetFullPath(Path.Combine(root, p));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        relative = Path.GetRelativePath(root, full).Replace('\\', '/');
        return true;
    }

    private static string DecodeText(byte[] bytes)
    {
        // UTF-8, with or without a byte-order mark.
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    private sealed class CacheEntry
    {
        public CacheEntry(Asset asset)
        {
            Strong = asset;
            Weak = new WeakReference<Asset>(asset);
        }

        /// <summary>Held until the next unload of unused resources.</summary>
        public Asset? Strong;

        /// <summary>Kept after that, so a resource still in use is found again as the same object.</summary>
        public readonly WeakReference<Asset> Weak;
    }
}
