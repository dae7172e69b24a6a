using System.Numerics;
using SkiaSharp;
using Vitrine.AssetGen.Gltf;

namespace Vitrine.AssetGen.Gallery;

/// <summary>
/// A small depth-buffered rasteriser of the generator's own model trees (<see cref="ModelNode"/>, the very meshes
/// and materials written to the .glb files), for the gallery's photographs: perspective camera, near-plane
/// clipping (so a camera inside a room sees its walls), bilinear base-colour textures, alpha mask and blend, and
/// per-face lighting by one sun and an ambient term, as the app's renderer lights the room. It runs on one
/// thread in a fixed order, so the same scene gives the same pixels on every machine, with no display or GPU.
/// </summary>
public sealed class SoftwareRenderer
{
    private readonly int _w, _h;
    private readonly float[] _depth; // 1/distance: larger is nearer, 0 is empty
    private readonly uint[] _color; // 0xBBGGRR, as the picture's bytes are laid out
    private readonly Dictionary<ModelImage, Texel> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector2 Ua, Vector2 Ub, Vector2 Uc, ModelMaterial M)> _blended = new();
    private Matrix4x4 _view;
    private float _focal;
    private Vector3 _eye;

    public SoftwareRenderer(int width, int height)
    {
        _w = width;
        _h = height;
        _depth = new float[width * height];
        _color = new uint[width * height];
    }

    /// <summary>Towards the sun, normalised.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.5f));
    public Vector3 SunColor { get; set; } = new(0.75f, 0.72f, 0.66f);
    public Vector3 Ambient { get; set; } = new(0.42f, 0.44f, 0.48f);
    public float Near { get; set; } = 0.05f;

    public void Camera(Vector3 eye, Vector3 target, float verticalFovDegrees)
    {
        _eye = eye;
        _view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        _focal = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
    }

    /// <summary>Fills the picture with a vertical gradient, top to the horizon row and on below it.</summary>
    public void Sky(Vector3 top, Vector3 horizon, Vector3 below)
    {
        for (int y = 0; y < _h; y++)
        {
            float t = y / (float)(_h - 1);
            var c = t < 0.6f ? Vector3.Lerp(top, horizon, t / 0.6f) : Vector3.Lerp(horizon, below, (t - 0.6f) / 0.4f);
            Array.Fill(_color, Pack(c), y * _w, _w);
        }
    }

    /// <summary>
    /// Draws a model tree placed by <paramref name="place"/>, leaving out the parts named in <paramref name="without"/>;
    /// see-through materials wait for <see cref="ToBitmap"/>.
    /// </summary>
    public void Draw(ModelNode node, Matrix4x4 place, params string[] without)
    {
        if (Array.IndexOf(without, node.Name) >= 0) return;
        var local = Matrix4x4.CreateScale(node.Scale) * Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Translation) * place;
        if (node.Mesh != null)
            foreach (var p in node.Mesh.Primitives)
                for (int i = 0; i + 2 < p.Indices.Count; i += 3)
                {
                    int a = p.Indices[i], b = p.Indices[i + 1], c = p.Indices[i + 2];
                    var tri = (Vector3.Transform(p.Positions[a], local), Vector3.Transform(p.Positions[b], local), Vector3.Transform(p.Positions[c], local),
                        p.UVs.Count > a ? p.UVs[a] : default, p.UVs.Count > b ? p.UVs[b] : default, p.UVs.Count > c ? p.UVs[c] : default, p.Material);
                    if (p.Material.Alpha == AlphaMode.Blend) _blended.Add(tri);
                    else Triangle(tri.Item1, tri.Item2, tri.Item3, tri.Item4, tri.Item5, tri.Item6, p.Material);
                }
        foreach (var child in node.Children) Draw(child, local, without);
    }

    /// <summary>The picture, see-through materials drawn last over what stands behind them.</summary>
    public SKBitmap ToBitmap()
    {
        foreach (var t in _blended) Triangle(t.A, t.B, t.C, t.Ua, t.Ub, t.Uc, t.M);
        _blended.Clear();
        var bitmap = new SKBitmap(_w, _h, SKColorType.Rgba8888, SKAlphaType.Opaque);
        unsafe
        {
            var p = (byte*)bitmap.GetPixels();
            var words = (uint*)p;
            for (int i = 0; i < _color.Length; i++) words[i] = _color[i] | 0xFF000000u;
        }
        return bitmap;
    }

    private static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static uint Pack(Vector3 c) => Byte(c.X) | Byte(c.Y) << 8 | Byte(c.Z) << 16;

    private static Vector3 Unpack(uint c) => new Vector3(c & 0xFF, (c >> 8) & 0xFF, (c >> 16) & 0xFF) / 255f;

    private readonly struct Vertex(Vector3 view, Vector2 uv)
    {
        public readonly Vector3 View = view;
        public readonly Vector2 UV = uv;
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, ModelMaterial m)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-20f) return;
        normal = Vector3.Normalize(normal);
        // Lit from the side the camera sees: walls and double-sided parts read the same from both sides.
        if (Vector3.Dot(normal, _eye - a) < 0) normal = -normal;
        var light = Ambient + SunColor * MathF.Max(0f, Vector3.Dot(normal, SunDirection));
        if (m.Metallic > 0.5f) light += new Vector3(0.12f); // a little sheen, as polished metal catches the room

        Span<Vertex> poly = stackalloc Vertex[4];
        Span<Vertex> input = [new(Vector3.Transform(a, _view), ua), new(Vector3.Transform(b, _view), ub), new(Vector3.Transform(c, _view), uc)];
        int n = ClipNear(input, poly);
        for (int i = 1; i + 1 < n; i++) Raster(poly[0], poly[i], poly[i + 1], m, light);
    }

    // Keeps the part of the triangle in front of the near plane (view space looks down -z): 0, 3 or 4 corners.
    private int ClipNear(ReadOnlySpan<Vertex> tri, Span<Vertex> output)
    {
        int count = 0;
        for (int i = 0; i < 3; i++)
        {
            var p = tri[i];
            var q = tri[(i + 1) % 3];
            bool pIn = -p.View.Z >= Near, qIn = -q.View.Z >= Near;
            if (pIn) output[count++] = p;
            if (pIn != qIn)
            {
                float t = (-Near - p.View.Z) / (q.View.Z - p.View.Z);
                output[count++] = new Vertex(Vector3.Lerp(p.View, q.View, t), Vector2.Lerp(p.UV, q.UV, t));
            }
        }
        return count;
    }

    private void Raster(Vertex v0, Vertex v1, Vertex v2, ModelMaterial m, Vector3 light)
    {
        float aspect = _w / (float)_h;
        Vector3 S(Vertex v)
        {
            float inv = 1f / -v.View.Z;
            return new Vector3((v.View.X * inv * _focal / aspect + 1f) * 0.5f * _w, (1f - v.View.Y * inv * _focal) * 0.5f * _h, inv);
        }
        var p0 = S(v0);
        var p1 = S(v1);
        var p2 = S(v2);
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int maxX = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int maxY = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        if (minX > maxX || minY > maxY) return;

        var texel = m.Texture != null ? TexelsOf(m.Texture) : null;
        var tint = new Vector3(m.BaseColor.X, m.BaseColor.Y, m.BaseColor.Z);
        bool blend = m.Alpha == AlphaMode.Blend, mask = m.Alpha == AlphaMode.Mask;
        // Texture coordinates over the distance, so they interpolate straight in screen space.
        var uw0 = v0.UV * p0.Z;
        var uw1 = v1.UV * p1.Z;
        var uw2 = v2.UV * p2.Z;
        float invArea = 1f / area;
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            int row = y * _w;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                float w0 = ((p1.X - px) * (p2.Y - py) - (p1.Y - py) * (p2.X - px)) * invArea;
                float w1 = ((p2.X - px) * (p0.Y - py) - (p2.Y - py) * (p0.X - px)) * invArea;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float depth = w0 * p0.Z + w1 * p1.Z + w2 * p2.Z;
                int at = row + x;
                if (depth <= _depth[at]) continue;
                var colour = tint;
                float alpha = m.BaseColor.W;
                if (texel != null)
                {
                    var uv = (uw0 * w0 + uw1 * w1 + uw2 * w2) / depth;
                    var t = texel.Sample(uv);
                    colour *= new Vector3(t.X, t.Y, t.Z);
                    alpha *= t.W;
                }
                if (mask && alpha < m.AlphaCutoff) continue;
                colour *= light;
                if (blend) _color[at] = Pack(Vector3.Lerp(Unpack(_color[at]), colour, alpha));
                else
                {
                    _color[at] = Pack(colour);
                    _depth[at] = depth;
                }
            }
        }
    }

    private Texel TexelsOf(ModelImage image)
    {
        if (_textures.TryGetValue(image, out var known)) return known;
        using var bitmap = SKBitmap.Decode(image.Png) ?? throw new InvalidOperationException($"texture {image.Name} does not decode");
        using var rgba = bitmap.Copy(SKColorType.Rgba8888);
        var bytes = rgba.Bytes;
        var px = new Vector4[rgba.Width * rgba.Height];
        for (int i = 0; i < px.Length; i++)
            px[i] = new Vector4(bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]) / 255f;
        return _textures[image] = new Texel(px, rgba.Width, rgba.Height);
    }

    /// <summary>A decoded texture, sampled bilinearly and repeated.</summary>
    private sealed class Texel(Vector4[] pixels, int width, int height)
    {
        public Vector4 Sample(Vector2 uv)
        {
            float fx = (uv.X - MathF.Floor(uv.X)) * width - 0.5f, fy = (uv.Y - MathF.Floor(uv.Y)) * height - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            return Vector4.Lerp(Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), tx), Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx), ty);
        }

        private Vector4 At(int x, int y) => pixels[Wrap(y, height) * width + Wrap(x, width)];

        private static int Wrap(int v, int n) => ((v % n) + n) % n;
    }
}
