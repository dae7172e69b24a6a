namespace Vitrine.Desktop.Rendering;

/// <summary>An engine mesh as it lives on the GPU, with the mesh version it was uploaded from.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Handle;
    public int Version;
    public long LastUsedFrame;

    /// <summary>Local-space centre of the vertices, for sorting transparent objects by depth.</summary>
    public System.Numerics.Vector3 Center;

    public bool IsEmpty => Handle.VertexCount == 0;
}
