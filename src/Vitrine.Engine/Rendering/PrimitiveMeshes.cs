namespace Vitrine.Engine;

/// <summary>The shared primitive meshes: a unit cube, sphere, cylinder and quad, and a 10 x 10 plane.</summary>
public static class PrimitiveMeshes
{
    private static readonly Dictionary<PrimitiveType, Mesh> Cache = new();

    public static Mesh Get(PrimitiveType type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var mesh)) Cache[type] = mesh = Build(type);
            return mesh;
        }
    }

    private static Mesh Build(PrimitiveType type) => new Mesh { Name = type.ToString(), Primitive = type };
}
