using Raylib_cs;
using EngineTexture = Vitrine.Engine.Texture;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// An engine texture as it lives on the GPU: a new version of the same size replaces the pixels in place (video
/// frames change every frame); any other change uploads it again.
/// </summary>
internal sealed unsafe class GpuTexture : GpuCopy<EngineTexture>
{
    public Raylib_cs.Texture2D Handle;

    protected override int VersionOf(EngineTexture texture) => texture.Version;

    protected override void Load(EngineTexture texture)
    {
        if (Handle.Width == texture.Width && Handle.Height == texture.Height && Handle.Id != 0 && Handle.Mipmaps == 1)
            Update(texture);
        else
        {
            Release();
            Upload(texture);
        }
    }

    private void Upload(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            Handle = new Raylib_cs.Texture2D
            {
                Id = id,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        if (Handle.Id == 0) return;
        if (texture.Mipmaps)
        {
            // Smaller copies for surfaces seen far off or at a slant, so tiled floors do not shimmer.
            Raylib.GenTextureMipmaps(ref Handle);
            Raylib.SetTextureFilter(Handle, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(Handle, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Handle, texture.Wrap == Vitrine.Engine.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    /// <summary>Same size: the pixels are replaced in place (video frames change every frame).</summary>
    private void Update(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
            Rlgl.UpdateTexture(Handle.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
    }

    public override void Release()
    {
        if (Handle.Id != 0) Raylib.UnloadTexture(Handle);
        Handle = default;
    }
}
