using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// A 3D model read from a glTF 2.0 binary file (.glb): a dormant tree of scene objects, one per node and named
/// after it, whose mesh renderers share the model's meshes, materials and textures. Scene files place it as a
/// template (<c>{ "template": "models/House.glb" }</c>); every copy shares those assets, so a model is read
/// once however many copies there are. Loaded and released through the <see cref="ResourceStore"/>.
/// </summary>
public sealed class ModelAsset : Asset
{
    private ModelAsset(string name, SceneObject root, IReadOnlyList<Mesh> meshes, IReadOnlyList<Material> materials,
        IReadOnlyList<Texture> textures)
    {
        Name = name;
        Root = root;
        Meshes = meshes;
        Materials = materials;
        Textures = textures;
        Bounds = ComputeBounds(root, withRootTransform: true);
    }

    /// <summary>A model of a finished tree: every copy of it stands on a soft shadow of its footprint.</summary>
    internal static ModelAsset Assemble(string name, SceneObject top, IReadOnlyList<Mesh> meshes, IReadOnlyList<Material> materials,
        IReadOnlyList<Texture> textures)
    {
        var (min, max) = ComputeBounds(top);
        var shadow = new ContactShadow();
        shadow.Attach(top);
        top.ComponentList.Add(shadow);
        shadow.FitTo(min, max);
        return new ModelAsset(name, top, meshes, materials, textures);
    }

    /// <summary>The dormant tree; copy it with <see cref="World.Instantiate(SceneObject, Transform?, bool)"/>.</summary>
    public SceneObject Root { get; }

    public IReadOnlyList<Mesh> Meshes { get; }
    public IReadOnlyList<Material> Materials { get; }
    public IReadOnlyList<Texture> Textures { get; }

    /// <summary>
    /// The box around every mesh of the tree as the model stands where it is placed (metres, the engine's axes):
    /// the root node's own scale, rotation and position count, so a file that scales its root to 0.01 is small.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public Vector3 Size => Bounds.Max - Bounds.Min;

    /// <summary>
    /// The box around the meshes under <paramref name="root"/>, in its own space, or with
    /// <paramref name="withRootTransform"/> in its parent's (its own transform applied); zero when there are none.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) ComputeBounds(SceneObject root, bool withRootTransform = false)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Walk(root, withRootTransform ? LocalMatrix(root.Transform) : Matrix4x4.Identity, ref min, ref max);
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    private static void Walk(SceneObject obj, Matrix4x4 toRoot, ref Vector3 min, ref Vector3 max)
    {
        foreach (var c in obj.Components)
        {
            if (c is not MeshRenderer { Mesh: { } mesh }) continue;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i);
            Walk(child.SceneObject, LocalMatrix(child) * toRoot, ref min, ref max);
        }
    }

    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}
