namespace Vitrine.Desktop.Rendering;

/// <summary>An engine texture as it lives on the GPU, with the texture version it was uploaded from.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Handle;
    public int Version;
    public long LastUsedFrame;
}
