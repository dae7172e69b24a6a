using Raylib_cs;
using EngineTexture = Vitrine.Engine.Texture;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Engine textures uploaded on first use, keyed by the texture object, uploaded again when the texture's version
/// changes (a video frame, a downloaded image), and released once nothing has drawn them for a while.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private Raylib_cs.Texture2D _white;

    public int Count => _textures.Count;

    /// <summary>A one-pixel white texture, for materials without one.</summary>
    public Raylib_cs.Texture2D White
    {
        get
        {
            if (_white.Id == 0)
                _white = new Raylib_cs.Texture2D
                {
                    Id = Rlgl.GetTextureIdDefault(),
                    Width = 1,
                    Height = 1,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            return _white;
        }
    }

    public Raylib_cs.Texture2D Get(EngineTexture texture, long frame)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Version = int.MinValue };
            _textures.Add(texture, gpu);
        }
        if (gpu.Version != texture.Version)
        {
            if (gpu.Handle.Width == texture.Width && gpu.Handle.Height == texture.Height && gpu.Handle.Id != 0 && gpu.Handle.Mipmaps == 1)
                Update(texture, gpu);
            else
            {
                Unload(gpu);
                Upload(texture, gpu);
            }
        }
        gpu.LastUsedFrame = frame;
        return gpu.Handle;
    }

    public void ReleaseUnused(long unusedSince)
    {
        _stale.Clear();
        foreach (var (texture, gpu) in _textures)
            if (gpu.LastUsedFrame < unusedSince) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            Unload(_textures[texture]);
            _textures.Remove(texture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _textures.Values) Unload(gpu);
        _textures.Clear();
    }

    private static void Upload(EngineTexture texture, GpuTexture gpu)
    {
        gpu.Version = texture.Version;
        fixed (byte* pixels = texture.Pixels)
        {
            uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu.Handle = new Raylib_cs.Texture2D
            {
                Id = id,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        if (gpu.Handle.Id == 0) return;
        if (texture.Mipmaps)
        {
            // Smaller copies for surfaces seen far off or at a slant, so tiled floors do not shimmer.
            Raylib.GenTextureMipmaps(ref gpu.Handle);
            Raylib.SetTextureFilter(gpu.Handle, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu.Handle, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Handle, texture.Wrap == Vitrine.Engine.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    /// <summary>Same size: the pixels are replaced in place (video frames change every frame).</summary>
    private static void Update(EngineTexture texture, GpuTexture gpu)
    {
        gpu.Version = texture.Version;
        fixed (byte* pixels = texture.Pixels)
            Rlgl.UpdateTexture(gpu.Handle.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
    }

    private static void Unload(GpuTexture gpu)
    {
        if (gpu.Handle.Id != 0) Raylib.UnloadTexture(gpu.Handle);
        gpu.Handle = default;
    }
}
