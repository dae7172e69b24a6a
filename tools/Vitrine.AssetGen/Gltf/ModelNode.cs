using System.Numerics;

namespace Vitrine.AssetGen.Gltf;

/// <summary>
/// One node of a model file: a name, a local transform, an optional mesh and children. Coordinates are glTF's:
/// metres, right-handed, y up, the model's front towards +z.
/// </summary>
public sealed class ModelNode(string name)
{
    public string Name { get; } = name;
    public Vector3 Translation { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public ShapeBuilder? Mesh { get; set; }
    public List<ModelNode> Children { get; } = new();

    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>A child holding a new mesh, returned for building.</summary>
    public ShapeBuilder AddMesh(string name, Vector3 at = default)
    {
        var node = Add(new ModelNode(name) { Translation = at, Mesh = new ShapeBuilder() });
        return node.Mesh!;
    }
}
