using System.Numerics;
using Raylib_cs;
using EngineMesh = Vitrine.Engine.Mesh;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU on first use, keyed by the mesh object, uploaded again when the mesh's
/// version changes, and released once no renderer has drawn them for a while.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();

    public int Count => _meshes.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, current with its version.</summary>
    public GpuMesh Get(EngineMesh mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { Version = int.MinValue };
            _meshes.Add(mesh, gpu);
        }
        if (gpu.Version != mesh.Version)
        {
            Unload(gpu);
            Upload(mesh, gpu);
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Releases the meshes not drawn since <paramref name="unusedSince"/>.</summary>
    public void ReleaseUnused(long unusedSince)
    {
        _stale.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (gpu.LastUsedFrame < unusedSince) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Unload(_meshes[mesh]);
            _meshes.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Unload(gpu);
        _meshes.Clear();
    }

    private static void Upload(EngineMesh mesh, GpuMesh gpu)
    {
        gpu.Version = mesh.Version;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var (min, max) = mesh.Bounds;
        gpu.Center = (min + max) * 0.5f;
        if (verts.Length == 0 || tris.Length == 0)
        {
            gpu.Handle = default;
            return;
        }

        // 16-bit indices reach 65535 vertices; bigger meshes go up as plain triangle lists.
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;
        var m = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        var normals = mesh.Normals;
        var uvs = mesh.UVs;
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[i - i % 3 + TriangleCorner(i % 3)];
            Write(m.Vertices, m.Normals, m.TexCoords, i, verts[src], normals[src], uvs[src]);
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int t = 0; t < tris.Length; t += 3)
            {
                // Engine triangles turn clockwise seen from the front; OpenGL's front faces turn anticlockwise.
                m.Indices[t] = (ushort)tris[t];
                m.Indices[t + 1] = (ushort)tris[t + 2];
                m.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        Raylib.UploadMesh(ref m, false);
        FreeCpuCopy(ref m);
        gpu.Handle = m;
    }

    /// <summary>Corner order of a triangle reversed, as for the indexed path.</summary>
    private static int TriangleCorner(int corner) => corner switch { 0 => 0, 1 => 2, _ => 1 };

    private static void Write(float* v, float* n, float* t, int i, Vector3 p, Vector3 normal, Vector2 uv)
    {
        v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
        n[i * 3] = normal.X; n[i * 3 + 1] = normal.Y; n[i * 3 + 2] = normal.Z;
        // Engine texture coordinates run up from the bottom row; the GPU copy of a texture starts at its top row.
        t[i * 2] = uv.X; t[i * 2 + 1] = 1f - uv.Y;
    }

    /// <summary>The GPU buffers hold the vertex data now. The indices stay: drawing looks at them to choose
    /// indexed drawing, and unloading frees them.</summary>
    private static void FreeCpuCopy(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
    }

    private static void Unload(GpuMesh gpu)
    {
        if (gpu.Handle.VaoId != 0 || gpu.Handle.VboId != null) Raylib.UnloadMesh(gpu.Handle);
        gpu.Handle = default;
    }
}
