/*
 * Turns a model into one binary file and back. Write streams the body through HashedWriter, which
 * hashes and counts it on the way, then appends the hash and goes back to fill in the header.
 * TryRead checks the header, has ReadBody rebuild the model through HashedReader, and hands it out
 * only once the hash agrees. Textures, materials and meshes are tables named by position, so they
 * come before whatever points into them. No field carries a label: a change to the order or width
 * on the writing side needs the same change on the reading side.
 */
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vitrine.Engine;

/// <summary>
/// The layout of a model's processed form: a header (a tag, the layout's version, the body's length), the body
/// (the textures' pixels, the materials, the meshes' arrays, then the tree of objects with their renderers), and
/// the body's 128-bit hash. Reading checks the tag, the version, the length and every count against what is left
/// of the body, and the hash at the end, so a damaged or foreign file gives null rather than a broken model.
/// Numbers are written in the machine's own byte order, as the arrays are copied whole.
/// </summary>
internal static class CachedModelFile
{
    public const string Extension = ".model";
    private const uint Tag = 0x434D5456; // "VTMC"
    // Raised whenever the layout or what the glTF reader makes of a file changes: older forms are then read again.
    private const int Version = 1;
    /// <summary>
    /// Four bytes of tag, four of version and eight of body length, at offsets 0, 4 and 8.
    /// </summary>
    private const int HeaderBytes = 16;
    /// <summary>
    /// In UTF-8 bytes, not characters. It also bounds the stack buffer a name is read into.
    /// </summary>
    private const int MaxNameBytes = 4096;

    public static void Write(string path, ModelAsset model)
    {
        // CreateNew throws if the path already exists, so an existing form is never overwritten;
        // Write lets that and other IO errors reach its caller.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
        var body = new HashedWriter(stream);
        Span<byte> header = stackalloc byte[HeaderBytes];
        // Still all zeros here, so a file whose writing stops before the last step has no valid
        // tag and TryRead turns it down. It bypasses the body writer, which keeps the header out
        // of the hash and the length.
        stream.Write(header); // filled in once the body's length is known

        var textures = Indexes(model.Textures);
        body.Int(model.Textures.Count);
        foreach (var t in model.Textures)
        {
            body.String(t.Name);
            body.Int(t.Width);
            body.Int(t.Height);
            body.Int((int)t.Wrap);
            body.Bool(t.Mipmaps);
            // No byte count goes before the pixels: the reader works it out as width * height * 4,
            // so a 256 by 128 texture must have exactly 131,072 bytes here or everything after it
            // is read out of step.
            body.Bytes(t.Pixels);
        }
        var materials = Indexes(model.Materials);
        body.Int(model.Materials.Count);
        // One array serves every material, as all seven slots are overwritten each time; ReadBody
        // takes them back by the same slot numbers.
        var factors = new float[7];
        foreach (var m in model.Materials)
        {
            body.String(m.Name);
            (factors[0], factors[1], factors[2], factors[3]) = (m.Color.R, m.Color.G, m.Color.B, m.Color.A);
            (factors[4], factors[5], factors[6]) = (m.Metallic, m.Roughness, m.AlphaCutoff);
            body.Floats(factors);
            // -1 stands for no texture. A texture that is set must be in the model's own list, or
            // the lookup throws.
            body.Int(m.MainTexture is { } t ? textures[t] : -1);
            body.Int((int)m.AlphaMode);
            body.Bool(m.DoubleSided);
            body.Bool(m.Unlit);
        }
        var meshes = Indexes(model.Meshes);
        body.Int(model.Meshes.Count);
        foreach (var mesh in model.Meshes)
        {
            body.String(mesh.Name);
            // The one vertex count covers all three arrays that follow, so normals and UVs must be
            // as long as the vertices.
            body.Int(mesh.Vertices.Length);
            body.Bytes(MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()));
            body.Bytes(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
            body.Bytes(MemoryMarshal.AsBytes(mesh.UVs.AsSpan()));
            body.Int(mesh.Triangles.Length);
            body.Bytes(MemoryMarshal.AsBytes(mesh.Triangles.AsSpan()));
        }
        WriteNode(body, model.Root, meshes, materials);

        BitConverter.TryWriteBytes(header, Tag);
        BitConverter.TryWriteBytes(header[4..], Version);
        BitConverter.TryWriteBytes(header[8..], body.Length);
        // Goes in where the stream stands, right after the body, so it has to be written before
        // the position moves back to the start.
        stream.Write(body.Hash());
        stream.Position = 0;
        stream.Write(header);
    }

    /// <summary>The model in a processed form, or null if the file is not a whole, sound form of this layout.</summary>
    public static ModelAsset? TryRead(string path, string name)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> header = stackalloc byte[HeaderBytes];
            // A file shorter than the header throws EndOfStreamException here, which is an
            // IOException and so ends as null.
            stream.ReadExactly(header);
            long length = BitConverter.ToInt64(header[8..]);
            // The length must account for the whole file: a body of 1,000 bytes needs a file of
            // exactly 1,032, with 16 for the header and 16 for the hash.
            if (BitConverter.ToUInt32(header) != Tag || BitConverter.ToInt32(header[4..]) != Version ||
                length < 0 || stream.Length != HeaderBytes + length + 16) return null;
            var body = new HashedReader(stream, length);
            // The model is built before the hash can be compared, so the reading code meets
            // damaged data first and has to check counts and indexes itself.
            var model = ReadBody(body, name);
            Span<byte> hash = stackalloc byte[16];
            // Read from the stream directly, as the stored hash is not part of the hashed body.
            // Left must also be 0, or the body held bytes that nothing read.
            stream.ReadExactly(hash);
            return body.Left == 0 && hash.SequenceEqual(body.Hash()) ? model : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The name comes from the caller, as the file does not hold the model's own.
    /// </summary>
    private static ModelAsset ReadBody(HashedReader body, string name)
    {
        // The 9 is a loose lower bound, since five ints and one pixel already take 24 bytes; it
        // limits the array allocated from an unread file's count.
        var textures = new Texture[body.Count(9)];
        for (int i = 0; i < textures.Length; i++)
        {
            var textureName = body.String();
            int width = body.Int(), height = body.Int();
            var wrap = (TextureWrap)body.Int();
            bool mipmaps = body.Bool();
            if (width <= 0 || height <= 0 || (long)width * height * 4 > body.Left) throw new InvalidDataException("a texture larger than the file");
            var pixels = new byte[width * height * 4];
            body.Into(pixels);
            textures[i] = Texture.FromPixels(width, height, pixels, textureName);
            textures[i].Wrap = wrap;
            textures[i].Mipmaps = mipmaps;
        }
        var materials = new Material[body.Count(40)];
        Span<float> f = stackalloc float[7];
        for (int i = 0; i < materials.Length; i++)
        {
            var material = new Material { Name = body.String() };
            body.Into(MemoryMarshal.AsBytes(f));
            material.Color = new Color(f[0], f[1], f[2], f[3]);
            material.Metallic = f[4];
            material.Roughness = f[5];
            material.AlphaCutoff = f[6];
            int texture = body.Int();
            // Only the upper end is refused; a negative index means no texture.
            if (texture >= textures.Length) throw new InvalidDataException("a material names a texture that is not there");
            material.MainTexture = texture >= 0 ? textures[texture] : null;
            material.AlphaMode = (AlphaMode)body.Int();
            material.DoubleSided = body.Bool();
            material.Unlit = body.Bool();
            materials[i] = material;
        }
        var meshes = new Mesh[body.Count(12)];
        for (int i = 0; i < meshes.Length; i++)
        {
            var mesh = new Mesh { Name = body.String() };
            // 32 bytes a vertex: 12 for the position, 12 for the normal and 8 for the UV.
            int vertices = body.Count(32);
            var positions = new Vector3[vertices];
            var normals = new Vector3[vertices];
            var uvs = new Vector2[vertices];
            body.Into(MemoryMarshal.AsBytes(positions.AsSpan()));
            body.Into(MemoryMarshal.AsBytes(normals.AsSpan()));
            body.Into(MemoryMarshal.AsBytes(uvs.AsSpan()));
            var triangles = new int[body.Count(4)];
            body.Into(MemoryMarshal.AsBytes(triangles.AsSpan()));
            mesh.Set(positions, normals, uvs, triangles);
            meshes[i] = mesh;
        }
        var root = ReadNode(body, null, meshes, materials, 0);
        return ModelAsset.Assemble(name, root, meshes, materials, textures);
    }

    /// <summary>
    /// Writes depth first: the object, its renderers, the child count, then each child's whole
    /// subtree. Of the components only mesh renderers are kept; other kinds do not come back on
    /// reading.
    /// </summary>
    private static void WriteNode(HashedWriter body, SceneObject obj, Dictionary<Mesh, int> meshes, Dictionary<Material, int> materials)
    {
        body.String(obj.Name);
        var t = obj.Transform;
        var p = t.LocalPosition;
        var r = t.LocalRotation;
        var s = t.LocalScale;
        body.Floats(stackalloc float[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, s.X, s.Y, s.Z });
        // Counted in a pass of its own because the reader needs the number before the first
        // renderer.
        int renderers = 0;
        foreach (var c in obj.Components)
            if (c is MeshRenderer) renderers++;
        body.Int(renderers);
        foreach (var c in obj.Components)
        {
            if (c is not MeshRenderer renderer) continue;
            // A renderer is two indexes: one with the third mesh and no material is stored as 2,
            // -1.
            body.Int(renderer.Mesh is { } mesh ? meshes[mesh] : -1);
            body.Int(renderer.Material is { } material ? materials[material] : -1);
        }
        body.Int(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++) WriteNode(body, t.GetChild(i).SceneObject, meshes, materials);
    }

    private static SceneObject ReadNode(HashedReader body, SceneObject? parent, Mesh[] meshes, Material[] materials, int depth)
    {
        // The root is at depth 0, so 65 levels are accepted. The limit keeps a damaged file from
        // driving the recursion until the stack runs out.
        if (depth > 64) throw new InvalidDataException("the tree is too deep");
        var obj = new SceneObject(body.String());
        Span<float> f = stackalloc float[10];
        body.Into(MemoryMarshal.AsBytes(f));
        obj.Transform.LocalPosition = new Vector3(f[0], f[1], f[2]);
        obj.Transform.LocalRotation = new Quaternion(f[3], f[4], f[5], f[6]);
        obj.Transform.LocalScale = new Vector3(f[7], f[8], f[9]);
        // The values just read are relative to the parent, hence worldPositionStays: false.
        if (parent != null) obj.Transform.SetParentCore(parent.Transform, worldPositionStays: false);
        int renderers = body.Count(8);
        for (int i = 0; i < renderers; i++)
        {
            int mesh = body.Int(), material = body.Int();
            if (mesh >= meshes.Length || material >= materials.Length) throw new InvalidDataException("a renderer names a mesh or material that is not there");
            var renderer = new MeshRenderer();
            renderer.Attach(obj);
            obj.ComponentList.Add(renderer);
            renderer.Mesh = mesh >= 0 ? meshes[mesh] : null;
            renderer.Material = material >= 0 ? materials[material] : null;
        }
        // A childless object without renderers or name still takes 52 bytes (name length, ten
        // floats, two counts), so 48 never refuses a valid count.
        int children = body.Count(48);
        for (int i = 0; i < children; i++) ReadNode(body, obj, meshes, materials, depth + 1);
        return obj;
    }

    private static Dictionary<T, int> Indexes<T>(IReadOnlyList<T> items) where T : class
    {
        // Matches by reference, so two separate items with equal contents keep their own indexes.
        // If one item is listed twice, its last position wins.
        var map = new Dictionary<T, int>((IEqualityComparer<T>)ReferenceEqualityComparer.Instance);
        for (int i = 0; i < items.Count; i++) map[items[i]] = i;
        return map;
    }

    private sealed class HashedWriter(Stream stream)
    {
        private readonly XxHash128 _hash = new();

        public long Length { get; private set; }

        /// <summary>
        /// All body output comes through here, which keeps the hash and Length in step with the
        /// stream.
        /// </summary>
        public void Bytes(ReadOnlySpan<byte> bytes)
        {
            stream.Write(bytes);
            _hash.Append(bytes);
            Length += bytes.Length;
        }

        public void Int(int value)
        {
            Span<byte> b = stackalloc byte[4];
            BitConverter.TryWriteBytes(b, value);
            Bytes(b);
        }

        /// <summary>
        /// Takes four bytes, like any int; the reader accepts only 0 and 1.
        /// </summary>
        public void Bool(bool value) => Int(value ? 1 : 0);

        public void Floats(ReadOnlySpan<float> values) => Bytes(MemoryMarshal.AsBytes(values));

        public void String(string value)
        {
            var bytes = Encoding.UTF8.GetBytes(value);
            Int(bytes.Length);
            Bytes(bytes);
        }

        /// <summary>
        /// Covers what has been appended so far and does not reset the hash.
        /// </summary>
        public byte[] Hash() => _hash.GetCurrentHash();
    }

    private sealed class HashedReader(Stream stream, long length)
    {
        private readonly XxHash128 _hash = new();

        /// <summary>Bytes of the body not yet read.</summary>
        public long Left { get; private set; } = length;

        public void Into(Span<byte> into)
        {
            // Checked before reading, so a body that claims too much stops here instead of running
            // into the stored hash.
            if (into.Length > Left) throw new InvalidDataException("the file ends early");
            stream.ReadExactly(into);
            _hash.Append(into);
            Left -= into.Length;
        }

        public int Int()
        {
            Span<byte> b = stackalloc byte[4];
            Into(b);
            return BitConverter.ToInt32(b);
        }

        public bool Bool() => Int() switch
        {
            0 => false,
            1 => true,
            _ => throw new InvalidDataException("a flag that is neither 0 nor 1"),
        };

        /// <summary>A count of items each at least <paramref name="bytesEach"/> long, checked against what is left.</summary>
        public int Count(int bytesEach)
        {
            int n = Int();
            // Multiplied as long: 1,073,741,824 items of 4 bytes would wrap to 0 in int and pass.
            if (n < 0 || (long)n * bytesEach > Left) throw new InvalidDataException("a count larger than the file");
            return n;
        }

        public string String()
        {
            int n = Int();
            // Must come before the stackalloc, as n is taken from the file and sets how much stack
            // is used.
            if (n < 0 || n > MaxNameBytes || n > Left) throw new InvalidDataException("a name longer than allowed");
            Span<byte> b = stackalloc byte[n];
            Into(b);
            return Encoding.UTF8.GetString(b);
        }

        public byte[] Hash() => _hash.GetCurrentHash();
    }
}
