namespace Vitrine.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform, when enabled on an active object whose layer the
/// camera's culling mask includes. In scene files the mesh is usually a primitive: { "primitive": "Cube" }.
/// </summary>
public sealed class MeshRenderer : Component
{
    private PrimitiveType? _primitive;

    public Mesh? Mesh { get; set; }

    /// <summary>The material, shared with every renderer that holds the same one.</summary>
    public Material? Material { get; set; }

    /// <summary>Sets <see cref="Mesh"/> to the shared primitive mesh.</summary>
    public PrimitiveType? Primitive
    {
        get => _primitive;
        set
        {
            _primitive = value;
            if (value is { } p) Mesh = PrimitiveMeshes.Get(p);
        }
    }

    /// <summary>Draws the inside faces too (the sphere around a 360-degree image is seen from within).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Gives this renderer a material of its own, copied from the shared one, and returns it.</summary>
    public Material OwnMaterial()
    {
        Material = Material == null ? new Material() : new Material(Material);
        return Material;
    }
}
