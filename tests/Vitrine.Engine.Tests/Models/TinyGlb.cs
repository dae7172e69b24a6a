/*
 * Triangle writes the vertex and index bytes, describes them in JSON, and hands both to Pack,
 * which wraps them in the binary container's header and chunks. The defaults give a loadable file;
 * each argument changes one value without adjusting the others, which is how a contradictory file
 * is made. The byte layout and the offsets in the JSON are written separately and must be changed
 * together.
 */
using System.Text;

namespace Vitrine.Engine.Tests.Models;

/// <summary>
/// A one-triangle glTF binary built in code, with knobs to break it the ways a damaged or hostile file is
/// broken. In glTF's right-handed space the triangle lies at z = 1 and faces +z (counter-clockwise from there).
/// </summary>
public static class TinyGlb
{
    public static byte[] Triangle(int positionCount = 3, int lastIndex = 2, int bufferLength = -1, bool withBinary = true,
        string magic = "glTF", string nodeName = "tri", int mesh = 0, float rootScale = 1f)
    {
        var bin = new MemoryStream();
        void F(float f) => bin.Write(BitConverter.GetBytes(f));
        // Positions (0,0,1), (1,0,1), (0,1,1); normals +z; indices 0, 1, lastIndex.
        foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f) }) { F(x); F(y); F(1f); }
        for (int i = 0; i < 3; i++) { F(0); F(0); F(1); }
        // Three indices take 6 bytes; the fourth value is padding that rounds them to 8, so the
        // binary chunk is 80 bytes and a multiple of 4, as the container requires. The JSON counts
        // only three.
        foreach (var i in new ushort[] { 0, 1, (ushort)lastIndex, 0 }) bin.Write(BitConverter.GetBytes(i));
        // A negative bufferLength means the true length, 36 + 36 + 8 = 80.
        int length = bufferLength < 0 ? (int)bin.Length : bufferLength;
        // With two dollar signs only doubled braces interpolate, so single ones stay JSON. The
        // scale is formatted with the invariant culture because a decimal comma would turn 0.01
        // into two array items.
        var json = $$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"name":"{{nodeName}}","mesh":{{mesh}},"translation":[0,0,2],"scale":[{{rootScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}},{{rootScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}},{{rootScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}}]}],
             "meshes":[{"name":"tri","primitives":[{"attributes":{"POSITION":0,"NORMAL":1},"indices":2,"material":0}]}],
             "materials":[{"name":"red","pbrMetallicRoughness":{"baseColorFactor":[1,0,0,0.5],"metallicFactor":0.25,"roughnessFactor":0.75},"alphaMode":"BLEND"}],
             "accessors":[
               {"bufferView":0,"componentType":5126,"count":{{positionCount}},"type":"VEC3","min":[0,0,1],"max":[1,1,1]},
               {"bufferView":1,"componentType":5126,"count":3,"type":"VEC3"},
               {"bufferView":2,"componentType":5123,"count":3,"type":"SCALAR"}],
             "bufferViews":[
               {"buffer":0,"byteOffset":0,"byteLength":36},
               {"buffer":0,"byteOffset":36,"byteLength":36},
               {"buffer":0,"byteOffset":72,"byteLength":6}],
             "buffers":[{"byteLength":{{length}}}]}
            """;
        return Pack(Encoding.UTF8.GetBytes(json), withBinary ? bin.ToArray() : null, magic);
    }

    private static byte[] Pack(byte[] json, byte[]? bin, string magic)
    {
        // JSON chunks are padded with spaces to a multiple of 4: a length of 5 gets 3, while 8
        // gets none thanks to the outer remainder.
        var jsonPadded = json.Concat(Enumerable.Repeat((byte)' ', (4 - json.Length % 4) % 4)).ToArray();
        var o = new MemoryStream();
        o.Write(Encoding.ASCII.GetBytes(magic));
        o.Write(BitConverter.GetBytes(2u));
        // The total covers the 12-byte header, 8 bytes of length and type before each chunk, and
        // the chunks. With 1000 bytes of JSON and 80 of binary it is 12 + 8 + 1000 + 8 + 80 =
        // 1108.
        int total = 12 + 8 + jsonPadded.Length + (bin is null ? 0 : 8 + bin.Length);
        o.Write(BitConverter.GetBytes((uint)total));
        o.Write(BitConverter.GetBytes((uint)jsonPadded.Length));
        o.Write("JSON"u8);
        o.Write(jsonPadded);
        if (bin is not null)
        {
            o.Write(BitConverter.GetBytes((uint)bin.Length));
            o.Write("BIN\0"u8);
            o.Write(bin);
        }
        return o.ToArray();
    }
}
