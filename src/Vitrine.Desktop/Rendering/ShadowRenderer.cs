using System.Numerics;
using Raylib_cs;
using Vitrine.Engine;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The contact shadows: a soft elliptical patch per <see cref="ContactShadow"/>, on the object's ground plane
/// just above it, darkest in the middle and fading out past the footprint. Drawn after the opaque surfaces
/// and before the transparent ones, blended and without writing depth, so the floor or plane under it shows
/// through.
/// </summary>
internal sealed unsafe class ShadowRenderer : IDisposable
{
    /// <summary>The soft edge reaches this far past the footprint, as a fraction of its size.</summary>
    private const float Spread = 0.6f;

    private readonly Raylib_cs.Material _material;
    private readonly SurfaceUniforms _uniforms;
    private Raylib_cs.Mesh _quad;
    private Raylib_cs.Texture2D _blob;
    private Matrix4x4[] _models = new Matrix4x4[16];
    private float[] _opacity = new float[16];

    public ShadowRenderer(Raylib_cs.Material unlit, SurfaceUniforms uniforms)
    {
        _material = unlit;
        _uniforms = uniforms;
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        var image = Raylib.GenImageColor(BlobSize, BlobSize, new Raylib_cs.Color(0, 0, 0, 0));
        for (int y = 0; y < BlobSize; y++)
            for (int x = 0; x < BlobSize; x++)
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, BlobAlpha(x, y)));
        _blob = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_blob, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_blob, Raylib_cs.TextureWrap.Clamp);
    }

    public int Count { get; private set; }

    private const int BlobSize = 128;

    /// <summary>Dark under the footprint (which ends at 1 / (1 + Spread) of the radius), fading smoothly to nothing at the rim.</summary>
    private static byte BlobAlpha(int x, int y)
    {
        float dx = (x + 0.5f) / BlobSize * 2f - 1f, dy = (y + 0.5f) / BlobSize * 2f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float t = Math.Clamp((1f - r) / (1f - 0.5f), 0f, 1f);
        return (byte)MathF.Round(255f * t * t * (3f - 2f * t));
    }

    public void Clear() => Count = 0;

    /// <summary>Queues the shadow of an object whose local-to-world matrix is <paramref name="toWorld"/>.</summary>
    public void Add(ContactShadow shadow, in Matrix4x4 toWorld)
    {
        if (shadow.Opacity <= 0f || shadow.Size.X <= 0f || shadow.Size.Y <= 0f) return;
        if (Count == _models.Length)
        {
            Array.Resize(ref _models, Count * 2);
            Array.Resize(ref _opacity, Count * 2);
        }
        var size = shadow.Size * (1f + Spread);
        // A few millimetres above the ground, whatever the object's scale, so it never fights with the floor.
        float lift = 0.003f / MathF.Max(1e-4f, new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length());
        var local = Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateTranslation(shadow.Center.X, lift, shadow.Center.Y);
        _models[Count] = GlSpace.ToLibrary(local * toWorld);
        _opacity[Count] = Math.Clamp(shadow.Opacity, 0f, 1f);
        Count++;
    }

    public void Draw()
    {
        if (Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _uniforms.Set(new Vector4(1f, 1f, 0f, 0f), new Vector3(-1f, 0f, 1f));
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _blob;
        for (int i = 0; i < Count; i++)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(_opacity[i] * 255f));
            Raylib.DrawMesh(_quad, _material, _models[i]);
        }
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadTexture(_blob);
    }
}
