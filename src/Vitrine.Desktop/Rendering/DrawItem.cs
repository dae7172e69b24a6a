using System.Numerics;

namespace Vitrine.Desktop.Rendering;

/// <summary>One mesh renderer to draw this frame, gathered before drawing so transparent ones can be sorted.</summary>
internal struct DrawItem
{
    /// <summary>Object to world, in the drawing library's matrix layout.</summary>
    public Matrix4x4 Model;
    public GpuMesh Mesh;
    public Raylib_cs.Texture2D Texture;
    public Raylib_cs.Color Color;
    public bool Unlit;
    /// <summary>Texture scale (x, y) and offset (z, w).</summary>
    public Vector4 TexTransform;
    /// <summary>Alpha cut-off (or -1), metallic, roughness.</summary>
    public Vector3 Surface;
    public bool DoubleSided;
    /// <summary>The material's dissolve value: 1 draws the surface whole, below 1 with the dissolving program.</summary>
    public float Dissolve;
    /// <summary>Cells of the dissolve's noise per unit of the mesh.</summary>
    public float DissolveScale;
    /// <summary>Distance in front of the camera, for back-to-front sorting.</summary>
    public float Depth;
}
