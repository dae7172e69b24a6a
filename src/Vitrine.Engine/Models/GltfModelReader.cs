/*
 * Loads a .glb in two stages: SharpGLTF parses and validates the bytes, then a Builder made for
 * that one read turns the default scene into engine objects. The Builder walks the nodes depth
 * first, and converts meshes, materials and textures when a node first needs them. Its
 * dictionaries, keyed by glTF logical indices, let repeated uses share one engine object, and
 * later supply the asset lists. Those lists are therefore taken only after the walk has ended.
 * Failures deep in the walk are thrown as exceptions, which Read turns into a problem text.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Gltf = SharpGLTF.Schema2;

namespace Vitrine.Engine;

/// <summary>
/// Turns the bytes of a .glb file into a <see cref="ModelAsset"/>. glTF is right-handed (+z towards the viewer
/// of the model's front); the engine is left-handed, so every position, normal and node pose is mirrored in z,
/// and every triangle's corners are reversed so its front stays its front. Texture rows are flipped to the
/// engine's bottom-up texture coordinates. The file is outside input: anything wrong in it gives a problem
/// text and no model.
/// </summary>
internal static class GltfModelReader
{
    /// <summary>More than this many vertices or indices in one primitive is taken for a broken file.</summary>
    private const int MaxElements = 4_000_000;

    /// <summary>
    /// A null return comes with a problem text, and a returned model with a null problem.
    /// Exceptions in the build stage that its filter does not name still reach the caller.
    /// </summary>
    public static ModelAsset? Read(byte[] bytes, string name, out string? problem)
    {
        problem = null;
        ModelRoot root;
        try
        {
            // Strict validation makes the parser refuse a malformed file here, before any engine
            // object is built from it.
            root = ModelRoot.ParseGLB(new ArraySegment<byte>(bytes), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        }
        catch (Exception e)
        {
            // The reader reports damage with many kinds of exception (format, link, schema, data, end of stream):
            // whatever it is, the file is not a model this can show.
            problem = $"not a readable glTF binary file ({FirstLine(e.Message)})";
            return null;
        }
        try
        {
            // Both InvalidDataException from the Builder's own checks and the listed exceptions
            // from library calls end as a problem text. The half-built tree is dropped with its
            // Builder, so no partial model gets out.
            return new Builder(name).Build(root);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            problem = FirstLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps a problem text to one short line: a 250-character first line becomes its first 200
    /// characters plus "...". Trim also removes the carriage return that a Windows line break
    /// leaves behind.
    /// </summary>
    private static string FirstLine(string message)
    {
        var line = message.Split('\n', 2)[0].Trim();
        return line.Length > 200 ? line[..200] + "..." : line;
    }

    private sealed class Builder(string name)
    {
        /// <summary>
        /// Keyed by the image's logical index, not the texture's, so glTF textures that point at
        /// one image share one decoded picture.
        /// </summary>
        private readonly Dictionary<int, Texture> _textures = new();
        private readonly Dictionary<int, Material> _materials = new();
        /// <summary>
        /// The key needs the primitive's position too, because each primitive of a glTF mesh
        /// becomes an engine mesh of its own.
        /// </summary>
        private readonly Dictionary<(int Mesh, int Primitive), Mesh> _meshes = new();
        /// <summary>
        /// Created by the first primitive without a material, and listed in the asset only if that
        /// happened.
        /// </summary>
        private Material? _default;

        public ModelAsset Build(ModelRoot root)
        {
            var scene = root.DefaultScene ?? throw new InvalidDataException("the file has no scene");
            var roots = scene.VisualChildren.ToList();
            // A file with one root node (what modelling tools write) is that node; otherwise an object named after the file holds them.
            SceneObject top;
            if (roots.Count == 1) top = AddNode(roots[0], null, 0);
            else
            {
                top = new SceneObject(name);
                foreach (var node in roots) AddNode(node, top, 0);
            }
            // Assemble measures the tree's meshes to fit the contact shadow, so the whole tree
            // must be in place first. The lists hold just what the walk reached: a material that
            // no visited primitive uses is not converted.
            return ModelAsset.Assemble(name, top, _meshes.Values.ToList(), _materials.Values.Concat(_default is null ? [] : [_default]).ToList(),
                _textures.Values.ToList());
        }

        private SceneObject AddNode(Node node, SceneObject? parent, int depth)
        {
            // The walk recurses once per level, and a stack overflow cannot be caught in .NET, so
            // depth is limited by an exception that Read can report.
            if (depth > 64) throw new InvalidDataException("the node tree is more than 64 levels deep");
            var obj = new SceneObject(string.IsNullOrEmpty(node.Name) ? $"node{node.LogicalIndex}" : node.Name);
            // The engine's transform stores scale, rotation and translation separately, so a
            // matrix that cannot be split that way, such as a sheared one, is refused.
            if (!Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
                throw new InvalidDataException($"node '{obj.Name}' has a transform that is not a scale, rotation and translation");
            obj.Transform.LocalPosition = MirrorZ(translation);
            // Mirroring z reverses turns about x and y but leaves turns about z alone. A quarter
            // turn about y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707): it took +x to -z
            // before and takes +x to +z now. Scale has no direction along its axes, so it is
            // copied unchanged.
            obj.Transform.LocalRotation = new Quaternion(-rotation.X, -rotation.Y, rotation.Z, rotation.W);
            obj.Transform.LocalScale = scale;
            // The pose just set is relative to the parent, so it must be kept as the local pose
            // when the object is attached.
            if (parent != null) obj.Transform.SetParentCore(parent.Transform, worldPositionStays: false);

            if (node.Mesh is { } mesh)
            {
                var primitives = mesh.Primitives;
                for (int i = 0; i < primitives.Count; i++)
                {
                    // One renderer draws one mesh with one material: further primitives go on children named after their material.
                    var holder = obj;
                    if (primitives.Count > 1)
                    {
                        holder = new SceneObject(PrimitiveName(primitives[i], i));
                        holder.Transform.SetParentCore(obj.Transform, worldPositionStays: false);
                    }
                    var renderer = new MeshRenderer();
                    renderer.Attach(holder);
                    holder.ComponentList.Add(renderer);
                    renderer.Mesh = MeshOf(mesh, i, primitives[i]);
                    renderer.Material = MaterialOf(primitives[i].Material);
                }
            }
            foreach (var child in node.VisualChildren) AddNode(child, obj, depth + 1);
            return obj;
        }

        private static string PrimitiveName(MeshPrimitive p, int index) =>
            p.Material is { Name: { Length: > 0 } n } ? n : $"primitive{index}";

        private Mesh MeshOf(Gltf.Mesh mesh, int index, MeshPrimitive p)
        {
            // Nodes that place the same glTF mesh get the same engine mesh, so its vertices are
            // converted once.
            if (_meshes.TryGetValue((mesh.LogicalIndex, index), out var cached)) return cached;
            if (p.DrawPrimitiveType != Gltf.PrimitiveType.TRIANGLES)
                throw new InvalidDataException($"mesh '{mesh.Name}' draws {p.DrawPrimitiveType}; only triangle lists are read");
            var positionAccessor = p.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"mesh '{mesh.Name}' has no positions");
            int count = positionAccessor.Count;
            // Checked before the arrays below are allocated, so a false count cannot demand huge
            // amounts of memory.
            if (count > MaxElements) throw new InvalidDataException($"mesh '{mesh.Name}' claims {count} vertices");

            var positions = new Vector3[count];
            var source = positionAccessor.AsVector3Array();
            for (int i = 0; i < count; i++) positions[i] = MirrorZ(source[i]);

            // Without a TEXCOORD_0 set the coordinates stay (0, 0), which keeps the array as long
            // as the positions.
            var uvs = new Vector2[count];
            if (p.GetVertexAccessor("TEXCOORD_0") is { } uvAccessor)
            {
                if (uvAccessor.Count != count) throw new InvalidDataException($"mesh '{mesh.Name}' has {uvAccessor.Count} texture coordinates for {count} vertices");
                var uv = uvAccessor.AsVector2Array();
                // glTF counts v downwards from the top of the picture, so v = 0.25 becomes 0.75.
                for (int i = 0; i < count; i++) uvs[i] = new Vector2(uv[i].X, 1f - uv[i].Y);
            }

            int[] triangles;
            if (p.IndexAccessor is { } indexAccessor)
            {
                if (indexAccessor.Count > MaxElements) throw new InvalidDataException($"mesh '{mesh.Name}' claims {indexAccessor.Count} indices");
                // The loop below reads three indices at a time; whole triangles keep t + 2 inside
                // the array.
                if (indexAccessor.Count % 3 != 0) throw new InvalidDataException($"mesh '{mesh.Name}' has {indexAccessor.Count} indices, not whole triangles");
                var indices = indexAccessor.AsIndicesArray();
                triangles = new int[indexAccessor.Count];
                for (int t = 0; t < triangles.Length; t += 3)
                {
                    // Mirrored in z, a front face turns the other way round: reverse its corners.
                    triangles[t] = Index(indices[t], count, mesh);
                    triangles[t + 1] = Index(indices[t + 2], count, mesh);
                    triangles[t + 2] = Index(indices[t + 1], count, mesh);
                }
            }
            else
            {
                if (count % 3 != 0) throw new InvalidDataException($"mesh '{mesh.Name}' has {count} vertices, not whole triangles");
                triangles = new int[count];
                // Without indices, each three vertices in a row form a triangle: six vertices give
                // 0, 2, 1, 3, 5, 4.
                for (int t = 0; t < count; t += 3) (triangles[t], triangles[t + 1], triangles[t + 2]) = (t, t + 2, t + 1);
            }

            Vector3[] normals;
            if (p.GetVertexAccessor("NORMAL") is { } normalAccessor)
            {
                if (normalAccessor.Count != count) throw new InvalidDataException($"mesh '{mesh.Name}' has {normalAccessor.Count} normals for {count} vertices");
                var n = normalAccessor.AsVector3Array();
                normals = new Vector3[count];
                for (int i = 0; i < count; i++) normals[i] = MirrorZ(n[i]);
            }
            else normals = FlatNormals(positions, triangles);

            var engineMesh = new Mesh { Name = string.IsNullOrEmpty(mesh.Name) ? $"mesh{mesh.LogicalIndex}" : mesh.Name };
            engineMesh.Set(positions, normals, uvs, triangles);
            _meshes[(mesh.LogicalIndex, index)] = engineMesh;
            return engineMesh;
        }

        /// <summary>
        /// The comparison is unsigned and comes before the cast, so an index such as 4294967295 is
        /// refused rather than turning into a negative number.
        /// </summary>
        private static int Index(uint index, int count, Gltf.Mesh mesh) =>
            index < (uint)count ? (int)index : throw new InvalidDataException($"mesh '{mesh.Name}' has an index {index} past its {count} vertices");

        /// <summary>Normals for a mesh that gives none: each vertex takes the sum of its triangles' faces.</summary>
        private static Vector3[] FlatNormals(Vector3[] positions, int[] triangles)
        {
            var normals = new Vector3[positions.Length];
            for (int t = 0; t < triangles.Length; t += 3)
            {
                var a = positions[triangles[t]];
                // The cross product's length is twice the triangle's area, so larger faces weigh
                // more in a shared vertex's normal. Positions are already mirrored and corners
                // already reversed, so the result needs no mirroring: (0,0,0), (0,1,0), (1,0,0)
                // gives (0, 0, -1), the mirror of the file's +z front.
                var face = Vector3.Cross(positions[triangles[t + 1]] - a, positions[triangles[t + 2]] - a);
                normals[triangles[t]] += face;
                normals[triangles[t + 1]] += face;
                normals[triangles[t + 2]] += face;
            }
            for (int i = 0; i < normals.Length; i++)
                normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            return normals;
        }

        private Material MaterialOf(Gltf.Material? source)
        {
            if (source is null) return _default ??= new Material { Name = "default" };
            if (_materials.TryGetValue(source.LogicalIndex, out var cached)) return cached;
            var material = new Material { Name = string.IsNullOrEmpty(source.Name) ? $"material{source.LogicalIndex}" : source.Name };
            // A channel the file's material lacks leaves the engine material's own defaults in
            // place.
            if (source.FindChannel("BaseColor") is { } baseColor)
            {
                var c = baseColor.Color;
                material.Color = new Color(c.X, c.Y, c.Z, c.W);
                if (baseColor.Texture is { } texture) material.MainTexture = TextureOf(texture);
            }
            if (source.FindChannel("MetallicRoughness") is { } mr)
            {
                material.Metallic = Math.Clamp(mr.GetFactor("MetallicFactor"), 0f, 1f);
                material.Roughness = Math.Clamp(mr.GetFactor("RoughnessFactor"), 0f, 1f);
            }
            material.AlphaMode = source.Alpha switch
            {
                Gltf.AlphaMode.MASK => Engine.AlphaMode.Mask,
                Gltf.AlphaMode.BLEND => Engine.AlphaMode.Blend,
                _ => Engine.AlphaMode.Opaque,
            };
            material.AlphaCutoff = source.AlphaCutoff;
            material.DoubleSided = source.DoubleSided;
            material.Unlit = source.Unlit;
            _materials[source.LogicalIndex] = material;
            return material;
        }

        private Texture TextureOf(Gltf.Texture texture)
        {
            var image = texture.PrimaryImage ?? throw new InvalidDataException($"texture {texture.LogicalIndex} has no image");
            if (_textures.TryGetValue(image.LogicalIndex, out var cached)) return cached;
            // Decode returns null for a picture it cannot read, and that fails the whole model
            // rather than leaving the material untextured.
            var decoded = Texture.Decode(image.Content.Content.Span, string.IsNullOrEmpty(image.Name) ? $"image{image.LogicalIndex}" : image.Name)
                          ?? throw new InvalidDataException($"image '{image.Name}' is not a PNG or JPEG picture");
            var sampler = texture.Sampler;
            // A texture without a sampler repeats, as glTF prescribes.
            decoded.Wrap = sampler is null || sampler.WrapS == TextureWrapMode.REPEAT ? TextureWrap.Repeat : TextureWrap.Clamp;
            decoded.Mipmaps = true;
            _textures[image.LogicalIndex] = decoded;
            return decoded;
        }
    }

    /// <summary>
    /// Serves positions, translations and normals alike, so they all stay in the same mirrored
    /// space.
    /// </summary>
    private static Vector3 MirrorZ(Vector3 v) => new(v.X, v.Y, -v.Z);
}
