using System.Numerics;
using Raylib_cs;
using EngineMesh = Vitrine.Engine.Mesh;

namespace Vitrine.Desktop.Rendering;

/// <summary>An engine mesh as it lives on the GPU: uploaded whole again whenever the mesh's version changes.</summary>
internal sealed unsafe class GpuMesh : GpuCopy<EngineMesh>
{
    public Raylib_cs.Mesh Handle;

    /// <summary>Local-space centre of the vertices, for sorting transparent objects by depth.</summary>
    public Vector3 Center;

    /// <summary>Half the diagonal of the vertices' box: a sphere about <see cref="Center"/> holding them all, for leaving out what the camera cannot see.</summary>
    public float Radius;

    public bool IsEmpty => Handle.VertexCount == 0;

    protected override int VersionOf(EngineMesh mesh) => mesh.Version;

    protected override void Load(EngineMesh mesh)
    {
        Release();
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var (min, max) = mesh.Bounds;
        Center = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
        if (verts.Length == 0 || tris.Length == 0)
        {
            Handle = default;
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
        Handle = m;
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

    public override void Release()
    {
        if (Handle.VaoId != 0 || Handle.VboId != null) Raylib.UnloadMesh(Handle);
        Handle = default;
    }
}
