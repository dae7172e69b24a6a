/*
 * Turns a tree of nodes and shapes into the bytes of one .glb in memory, leaving it to the caller
 * to store them. A walk over the tree appends vertex and index data to a growing binary stream and
 * fills lists whose positions serve as glTF indices. The JSON step then appends the images and
 * describes what was collected, and a last step wraps both parts in the .glb container. These
 * steps share one state object and must run in that order, because the JSON quotes offsets and
 * lengths that earlier steps settle.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Vitrine.AssetGen.Gltf;

/// <summary>
/// Writes a model as a binary glTF 2.0 file (.glb): one JSON chunk, one binary chunk holding every vertex
/// array, index array and embedded PNG. Everything is written in a fixed order with fixed formatting, so the
/// same model gives the same bytes on every run.
/// </summary>
public static class GlbWriter
{
    /// <summary>
    /// Numeric codes defined by glTF: the first two go into a buffer view's target, the other three
    /// into an accessor's componentType.
    /// </summary>
    private const int ArrayBuffer = 34962;
    private const int ElementArrayBuffer = 34963;
    private const int Float = 5126;
    private const int UnsignedShort = 5123;
    private const int UnsignedInt = 5125;

    /// <summary>
    /// Json must run before Binary is read, because it still appends the images and the final
    /// padding to that stream.
    /// </summary>
    public static byte[] Write(ModelNode root)
    {
        using var state = new State();
        state.Visit(root);
        var json = state.Json(root);
        return Pack(json, state.Binary.ToArray());
    }

    /// <summary>
    /// What one Write call gathers. An entry's position in Nodes, Materials, Images, Views,
    /// Accessors or Meshes is the number the JSON refers to it by, so these lists may only be
    /// appended to, never reordered.
    /// </summary>
    private sealed class State : IDisposable
    {
        public readonly MemoryStream Binary = new();

        public void Dispose() => Binary.Dispose();
        public readonly List<ModelNode> Nodes = new();
        public readonly List<ModelMaterial> Materials = new();
        public readonly List<ModelImage> Images = new();
        /// <summary>
        /// Byte ranges within Binary. Target is null for images, which are not vertex or index
        /// data.
        /// </summary>
        public readonly List<(int Offset, int Length, int? Target)> Views = new();
        /// <summary>
        /// Accessors and meshes are kept as callbacks, since no JSON writer exists while the tree
        /// is walked; each captures its indices and counts then, and Json plays them back in list
        /// order.
        /// </summary>
        public readonly List<Action<Utf8JsonWriter>> Accessors = new();
        public readonly List<Action<Utf8JsonWriter>> Meshes = new();
        /// <summary>
        /// Keyed by identity, so two nodes with the same name keep their own meshes. A node without
        /// an entry is written without a mesh.
        /// </summary>
        public readonly Dictionary<ModelNode, int> MeshOf = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Adds the parent before its children, which gives the root index 0, the number Json
        /// writes as the scene's only node. The nodes must form a tree: the recursion stops only at
        /// nodes without children, and glTF allows a node one parent.
        /// </summary>
        public void Visit(ModelNode node)
        {
            Nodes.Add(node);
            // A mesh without primitives is passed over, because glTF requires at least one in a
            // mesh; the node itself stays as a plain group.
            if (node.Mesh is { Primitives.Count: > 0 } mesh) MeshOf[node] = AddMesh(node.Name, mesh);
            foreach (var c in node.Children) Visit(c);
        }

        /// <summary>
        /// Writes the vertex and index data at once but defers the JSON, and returns the mesh's
        /// index for MeshOf.
        /// </summary>
        private int AddMesh(string name, ShapeBuilder mesh)
        {
            var prims = new List<(int Pos, int Nrm, int Uv, int Idx, int Mat)>();
            foreach (var p in mesh.Primitives)
            {
                int pos = Vec3Accessor(p.Positions, withBounds: true);
                int nrm = Vec3Accessor(p.Normals, withBounds: false);
                int uv = Vec2Accessor(p.UVs);
                // The vertex count, not the index count, decides how wide the stored indices are.
                int idx = IndexAccessor(p.Indices, p.Positions.Count);
                prims.Add((pos, nrm, uv, idx, MaterialIndex(p.Material)));
            }
            Meshes.Add(w =>
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartArray("primitives");
                foreach (var (pos, nrm, uv, idx, mat) in prims)
                {
                    w.WriteStartObject();
                    w.WriteStartObject("attributes");
                    w.WriteNumber("POSITION", pos);
                    w.WriteNumber("NORMAL", nrm);
                    w.WriteNumber("TEXCOORD_0", uv);
                    w.WriteEndObject();
                    w.WriteNumber("indices", idx);
                    w.WriteNumber("material", mat);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            });
            return Meshes.Count - 1;
        }

        /// <summary>
        /// Finds or adds the material. ModelMaterial defines no equality of its own, so the match
        /// is by reference: two alike but separate instances become two entries. Images are matched
        /// the same way, so a texture shared by several materials is embedded once.
        /// </summary>
        private int MaterialIndex(ModelMaterial m)
        {
            int i = Materials.IndexOf(m);
            if (i >= 0) return i;
            Materials.Add(m);
            if (m.Texture != null && !Images.Contains(m.Texture)) Images.Add(m.Texture);
            return Materials.Count - 1;
        }

        /// <summary>
        /// Appends a block and returns its view index. The stream is first padded to a multiple of
        /// 4, the alignment that floats and 32-bit indices need. After three 16-bit indices (6
        /// bytes), two zeros are added and the next view starts at offset 8; the padding belongs to
        /// no view's length.
        /// </summary>
        private int View(ReadOnlySpan<byte> bytes, int? target)
        {
            while (Binary.Length % 4 != 0) Binary.WriteByte(0);
            int offset = (int)Binary.Length;
            Binary.Write(bytes);
            Views.Add((offset, bytes.Length, target));
            return Views.Count - 1;
        }

        /// <summary>
        /// Packs the vectors tightly, 12 bytes apiece, so the view needs no stride.
        /// </summary>
        private int Vec3Accessor(List<Vector3> values, bool withBounds)
        {
            var bytes = new byte[values.Count * 12];
            // The bounds start at the opposite extremes so that the first vertex replaces both.
            // For (1, 2, 3) and (-1, 5, 0) they end as min (-1, 2, 0) and max (1, 5, 3).
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < values.Count; i++)
            {
                var v = values[i];
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 12), v.X);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 4), v.Y);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 8), v.Z);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            int view = View(bytes, ArrayBuffer);
            int count = values.Count;
            Accessors.Add(w =>
            {
                w.WriteStartObject();
                w.WriteNumber("bufferView", view);
                w.WriteNumber("componentType", Float);
                w.WriteNumber("count", count);
                w.WriteString("type", "VEC3");
                // glTF demands min and max for POSITION; normals do without them.
                if (withBounds)
                {
                    WriteFloats(w, "min", min.X, min.Y, min.Z);
                    WriteFloats(w, "max", max.X, max.Y, max.Z);
                }
                w.WriteEndObject();
            });
            return Accessors.Count - 1;
        }

        /// <summary>
        /// Packs 8 bytes per pair, flipping v: 0.25 is stored as 0.75. A tiled 2.25 becomes -1.25,
        /// which the repeating sampler also reads at 0.75.
        /// </summary>
        private int Vec2Accessor(List<Vector2> values)
        {
            var bytes = new byte[values.Count * 8];
            for (int i = 0; i < values.Count; i++)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 8), values[i].X);
                // glTF's texture space starts at the image's top row; these coordinates run up from the bottom.
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 8 + 4), 1f - values[i].Y);
            }
            int view = View(bytes, ArrayBuffer);
            int count = values.Count;
            Accessors.Add(w =>
            {
                w.WriteStartObject();
                w.WriteNumber("bufferView", view);
                w.WriteNumber("componentType", Float);
                w.WriteNumber("count", count);
                w.WriteString("type", "VEC2");
                w.WriteEndObject();
            });
            return Accessors.Count - 1;
        }

        private int IndexAccessor(List<int> indices, int vertexCount)
        {
            // With up to 65535 vertices the highest index is 65534, which fits in 16 bits and
            // stays clear of 65535, a value glTF reserves. From 65536 vertices on, indices take 4
            // bytes.
            bool small = vertexCount <= ushort.MaxValue;
            var bytes = new byte[indices.Count * (small ? 2 : 4)];
            for (int i = 0; i < indices.Count; i++)
            {
                if (small) BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), (ushort)indices[i]);
                else BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), (uint)indices[i]);
            }
            int view = View(bytes, ElementArrayBuffer);
            int count = indices.Count;
            Accessors.Add(w =>
            {
                w.WriteStartObject();
                w.WriteNumber("bufferView", view);
                w.WriteNumber("componentType", small ? UnsignedShort : UnsignedInt);
                w.WriteNumber("count", count);
                w.WriteString("type", "SCALAR");
                w.WriteEndObject();
            });
            return Accessors.Count - 1;
        }

        /// <summary>
        /// Expects Visit to have finished. It completes Binary and Views first, because the
        /// bufferViews and buffers sections below report their final contents.
        /// </summary>
        public byte[] Json(ModelNode root)
        {
            // ToList appends the images here, in Images order, so imageViews[i] belongs to
            // Images[i].
            var imageViews = Images.Select(i => View(i.Png, null)).ToList();
            while (Binary.Length % 4 != 0) Binary.WriteByte(0);
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteStartObject("asset");
                w.WriteString("version", "2.0");
                w.WriteString("generator", "Vitrine.AssetGen");
                w.WriteEndObject();
                w.WriteNumber("scene", 0);
                w.WriteStartArray("scenes");
                w.WriteStartObject();
                w.WriteStartArray("nodes");
                // Index 0 is the root, the first node Visit added.
                w.WriteNumberValue(0);
                w.WriteEndArray();
                w.WriteEndObject();
                w.WriteEndArray();

                w.WriteStartArray("nodes");
                foreach (var n in Nodes) WriteNode(w, n);
                w.WriteEndArray();

                // A model made only of group nodes has no meshes or materials, and glTF does not
                // allow these arrays to be empty.
                if (Meshes.Count > 0)
                {
                    w.WriteStartArray("meshes");
                    foreach (var m in Meshes) m(w);
                    w.WriteEndArray();
                }
                if (Materials.Count > 0)
                {
                    w.WriteStartArray("materials");
                    foreach (var m in Materials) WriteMaterial(w, m);
                    w.WriteEndArray();
                }
                if (Images.Count > 0)
                {
                    w.WriteStartArray("samplers");
                    w.WriteStartObject();
                    w.WriteNumber("magFilter", 9729);   // linear
                    w.WriteNumber("minFilter", 9987);   // linear, mipmapped
                    // Shapes use texture coordinates beyond 0 to 1 to tile at true scale, so
                    // clamping here would smear the image's edge over them.
                    w.WriteNumber("wrapS", 10497);      // repeat
                    w.WriteNumber("wrapT", 10497);
                    w.WriteEndObject();
                    w.WriteEndArray();
                    w.WriteStartArray("textures");
                    // One texture per image at the same index, which lets WriteMaterial use a
                    // position in Images as the texture index.
                    for (int i = 0; i < Images.Count; i++)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("sampler", 0);
                        w.WriteNumber("source", i);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteStartArray("images");
                    for (int i = 0; i < Images.Count; i++)
                    {
                        w.WriteStartObject();
                        w.WriteString("name", Images[i].Name);
                        w.WriteNumber("bufferView", imageViews[i]);
                        w.WriteString("mimeType", "image/png");
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }

                w.WriteStartArray("accessors");
                foreach (var a in Accessors) a(w);
                w.WriteEndArray();
                w.WriteStartArray("bufferViews");
                foreach (var (offset, length, target) in Views)
                {
                    w.WriteStartObject();
                    w.WriteNumber("buffer", 0);
                    w.WriteNumber("byteOffset", offset);
                    w.WriteNumber("byteLength", length);
                    if (target is { } t) w.WriteNumber("target", t);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("buffers");
                w.WriteStartObject();
                // The padding after the last image makes this a multiple of 4, so it equals the
                // length of the binary chunk that Pack writes.
                w.WriteNumber("byteLength", Binary.Length);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            // The writer flushes its remaining text when the using block ends, so the buffer is
            // read only after it.
            return buffer.ToArray();
        }

        /// <summary>
        /// Transforms equal to glTF's defaults are left out, since a reader assumes them anyway.
        /// </summary>
        private void WriteNode(Utf8JsonWriter w, ModelNode n)
        {
            w.WriteStartObject();
            w.WriteString("name", n.Name);
            if (MeshOf.TryGetValue(n, out int mesh)) w.WriteNumber("mesh", mesh);
            if (n.Translation != Vector3.Zero) WriteFloats(w, "translation", n.Translation.X, n.Translation.Y, n.Translation.Z);
            if (n.Rotation != Quaternion.Identity) WriteFloats(w, "rotation", n.Rotation.X, n.Rotation.Y, n.Rotation.Z, n.Rotation.W);
            if (n.Scale != Vector3.One) WriteFloats(w, "scale", n.Scale.X, n.Scale.Y, n.Scale.Z);
            if (n.Children.Count > 0)
            {
                w.WriteStartArray("children");
                // Visit has already listed the children, so the search finds them by reference.
                foreach (var c in n.Children) w.WriteNumberValue(Nodes.IndexOf(c));
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }

        /// <summary>
        /// Metallic and roughness are written even at ModelMaterial's defaults of 0 and 0.8,
        /// because glTF assumes 1 for both when they are absent. Alpha mode and sidedness are
        /// written only where they differ from glTF's defaults, and the cutoff only for Mask, the
        /// mode that uses it.
        /// </summary>
        private void WriteMaterial(Utf8JsonWriter w, ModelMaterial m)
        {
            w.WriteStartObject();
            w.WriteString("name", m.Name);
            w.WriteStartObject("pbrMetallicRoughness");
            WriteFloats(w, "baseColorFactor", m.BaseColor.X, m.BaseColor.Y, m.BaseColor.Z, m.BaseColor.W);
            if (m.Texture != null)
            {
                w.WriteStartObject("baseColorTexture");
                w.WriteNumber("index", Images.IndexOf(m.Texture));
                w.WriteEndObject();
            }
            w.WriteNumber("metallicFactor", m.Metallic);
            w.WriteNumber("roughnessFactor", m.Roughness);
            w.WriteEndObject();
            if (m.Alpha != AlphaMode.Opaque) w.WriteString("alphaMode", m.Alpha == AlphaMode.Mask ? "MASK" : "BLEND");
            if (m.Alpha == AlphaMode.Mask) w.WriteNumber("alphaCutoff", m.AlphaCutoff);
            if (m.DoubleSided) w.WriteBoolean("doubleSided", true);
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// JSON has no form for NaN or infinity, so the writer throws on such a value and no file
    /// results.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Lays out a 12-byte header, then two chunks, each with an 8-byte header of length and type.
    /// With 101 bytes of JSON and 36 of binary, the JSON is padded to 104, its data starts at 20,
    /// the binary chunk at 124 and its data at 132, for a total of 168.
    /// </summary>
    private static byte[] Pack(byte[] json, byte[] bin)
    {
        // Rounds up to a multiple of 4, as the container requires: 101 becomes 104, while 104
        // stays.
        int jsonLength = (json.Length + 3) & ~3;
        int binLength = (bin.Length + 3) & ~3;
        int total = 12 + 8 + jsonLength + 8 + binLength;
        var file = new byte[total];
        var s = file.AsSpan();
        Encoding.ASCII.GetBytes("glTF").CopyTo(s);
        BitConverter.TryWriteBytes(s[4..], 2u);
        BitConverter.TryWriteBytes(s[8..], (uint)total);
        BitConverter.TryWriteBytes(s[12..], (uint)jsonLength);
        Encoding.ASCII.GetBytes("JSON").CopyTo(s[16..]);
        json.CopyTo(s[20..]);
        // JSON is padded with spaces, which a parser skips, where zero bytes would be invalid
        // text.
        s.Slice(20 + json.Length, jsonLength - json.Length).Fill((byte)' ');
        int at = 20 + jsonLength;
        // A chunk's length counts its padded data but not its own 8-byte header.
        BitConverter.TryWriteBytes(s[at..], (uint)binLength);
        Encoding.ASCII.GetBytes("BIN\0").CopyTo(s[(at + 4)..]);
        bin.CopyTo(s[(at + 8)..]);
        return file;
    }
}
