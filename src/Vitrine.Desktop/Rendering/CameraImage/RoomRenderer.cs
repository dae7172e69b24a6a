using System.Numerics;
using Raylib_cs;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.Desktop.Rendering.CameraImage;

/// <summary>
/// The AR camera image: the room the simulated device sees, drawn through the AR camera as the first thing of
/// the frame. Each quad of the room goes into the world by the background's room-to-world matrix, unlit but a
/// little shaded by the way it faces so corners read; then the depth buffer is cleared, so the room stays a
/// picture behind everything the app draws, as a phone's camera feed is.
/// </summary>
internal sealed class RoomRenderer
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
    private readonly TextureCache _textures;

    public RoomRenderer(TextureCache textures) => _textures = textures;

    /// <summary>Quads drawn in the last frame.</summary>
    public int DrawnQuads { get; private set; }

    public void Clear() => DrawnQuads = 0;

    public void Draw(CameraImageBackground background, Camera camera, long frame)
    {
        var room = background.Room;
        var toWorld = background.RoomToWorld;
        var quads = room.Quads;
        DrawnQuads = 0;
        if (quads.Count == 0) return;

        CameraPass.Begin(camera);
        Rlgl.DisableBackfaceCulling();
        uint white = _textures.White.Id;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            uint texture = q.Texture != null ? _textures.Get(q.Texture, frame).Id : 0;
            if (texture == 0) texture = white;
            var normal = Vector3.TransformNormal(q.Normal, toWorld);
            float facing = normal.LengthSquared() > 0 ? MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), -LightDirection)) : 0f;
            float shade = q.Texture != null ? 1f : 0.8f + 0.2f * facing;
            var c = q.Color;

            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4f(c.R * shade, c.G * shade, c.B * shade, 1f);
            // Corners run top-left, top-right, bottom-right, bottom-left; the GPU copy of a texture starts at its top row.
            Corner(q, 0, toWorld, 0f, 0f);
            Corner(q, 1, toWorld, 1f, 0f);
            Corner(q, 2, toWorld, 1f, 1f);
            Corner(q, 3, toWorld, 0f, 1f);
            Rlgl.End();
            DrawnQuads++;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        CameraPass.End();
        CameraPass.ClearDepth();
    }

    private static void Corner(RoomQuad q, int index, in Matrix4x4 toWorld, float u, float v)
    {
        var p = Vector3.Transform(q.Corner(index), toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
