using Raylib_cs;
using EngineTexture = Vitrine.Engine.Texture;

namespace Vitrine.Desktop.Rendering;

/// <summary>The textures on the GPU (see <see cref="GpuCache{TSource, TCopy}"/>), with the white one for materials without a texture.</summary>
internal sealed class TextureCache : GpuCache<EngineTexture, GpuTexture>
{
    private Raylib_cs.Texture2D _white;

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
}
