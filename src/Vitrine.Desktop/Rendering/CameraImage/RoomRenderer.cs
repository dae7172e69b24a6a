using System.Numerics;
using Raylib_cs;
using Vitrine.Engine;
using Vitrine.XR;
using EngineMaterial = Vitrine.Engine.Material;
using EngineMesh = Vitrine.Engine.Mesh;

namespace Vitrine.Desktop.Rendering.CameraImage;

/// <summary>
/// The AR camera image: the room the simulated device sees, drawn through the AR camera as the first thing of
/// the frame. Each quad of the room goes into the world by the background's room-to-world matrix, its texture
/// tiled at its true size, shaded a little by the way it faces so corners read; the room's furniture models are
/// drawn with the lit surface program, before the quads, so the walls and floor behind them are not shaded for
/// nothing, and only those the camera may see. Then the depth buffer is cleared, so the room stays a picture
/// behind everything the app draws, as a phone's camera feed is.
/// </summary>
internal sealed unsafe class RoomRenderer
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
    private readonly TextureCache _textures;
    private readonly GpuCache<EngineMesh, GpuMesh> _meshes;
    private readonly Raylib_cs.Material _lit;
    private readonly SurfaceUniforms _uniforms;
    private RoomLayout? _flattenedFor;
    private FurniturePiece[] _pieces = [];

    public RoomRenderer(TextureCache textures, GpuCache<EngineMesh, GpuMesh> meshes, Raylib_cs.Material lit, SurfaceUniforms uniforms)
    {
        _textures = textures;
        _meshes = meshes;
        _lit = lit;
        _uniforms = uniforms;
    }

    /// <summary>Quads drawn in the last frame.</summary>
    public int DrawnQuads { get; private set; }

    /// <summary>Furniture meshes drawn in the last frame.</summary>
    public int DrawnFurniture { get; private set; }

    public void Clear() => DrawnQuads = DrawnFurniture = 0;

    public void Draw(CameraImageBackground background, Camera camera, long frame)
    {
        var room = background.Room;
        var toWorld = background.RoomToWorld;
        var quads = room.Quads;
        DrawnQuads = DrawnFurniture = 0;
        if (quads.Count == 0 && room.Models.Count == 0) return;

        CameraPass.Begin(camera);
        DrawFurniture(room, toWorld, camera, frame);
        Rlgl.DisableBackfaceCulling();
        uint white = _textures.White.Id;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            uint texture = q.Texture != null ? _textures.Get(q.Texture, frame).Handle.Id : 0;
            if (texture == 0) texture = white;
            var normal = Vector3.TransformNormal(q.Normal, toWorld);
            float facing = normal.LengthSquared() > 0 ? MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), -LightDirection)) : 0f;
            float shade = q.Texture != null ? 0.9f + 0.1f * facing : 0.8f + 0.2f * facing;
            var c = q.Color;
            // A tiled texture repeats once per tile of the quad's size; an untiled one covers it once.
            float u = q.TextureTile.X > 0 ? q.Size.X / q.TextureTile.X : 1f;
            float v = q.TextureTile.Y > 0 ? q.Size.Y / q.TextureTile.Y : 1f;

            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4f(c.R * shade, c.G * shade, c.B * shade, 1f);
            // Corners run top-left, top-right, bottom-right, bottom-left; the GPU copy of a texture starts at its top row.
            Corner(q, 0, toWorld, 0f, 0f);
            Corner(q, 1, toWorld, u, 0f);
            Corner(q, 2, toWorld, u, v);
            Corner(q, 3, toWorld, 0f, v);
            Rlgl.End();
            DrawnQuads++;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        CameraPass.End();
        CameraPass.ClearDepth();
    }

    private void DrawFurniture(RoomLayout room, in Matrix4x4 roomToWorld, Camera camera, long frame)
    {
        if (!ReferenceEquals(_flattenedFor, room)) Flatten(room);
        if (_pieces.Length == 0) return;
        _uniforms.SetViewPosition(camera.Transform.Position);
        var view = ViewVolume.Of(camera);
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var piece = ref _pieces[i];
            var gpu = _meshes.Get(piece.Mesh, frame);
            var toWorld = piece.ToRoom * roomToWorld;
            if (gpu.IsEmpty || !view.MaySee(gpu.Center, gpu.Radius, toWorld)) continue;
            var m = piece.Material;
            var texture = m.MainTexture is { } t ? _textures.Get(t, frame).Handle : _textures.White;
            if (texture.Id == 0) texture = _textures.White;
            _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            _lit.Maps[(int)MaterialMapIndex.Albedo].Color = FrameRenderer.ToLibrary(m.Color, opaque: true);
            // Furniture is opaque: the program that keeps the early depth test draws it.
            _uniforms.Set(new Vector4(1f, 1f, 0f, 0f), new Vector3(-1f, m.Metallic, m.Roughness));
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(gpu.Handle, _lit, GlSpace.ToLibrary(toWorld));
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            DrawnFurniture++;
        }
    }

    /// <summary>Every mesh of the room's models with its pose in room space, worked out once per room.</summary>
    private void Flatten(RoomLayout room)
    {
        var pieces = new List<FurniturePiece>();
        foreach (var model in room.Models)
        {
            var pose = Matrix4x4.CreateFromQuaternion(model.Rotation) * Matrix4x4.CreateTranslation(model.Position);
            Collect(model.Model.Root, Matrix4x4.Identity, pose, pieces, top: true);
        }
        _pieces = pieces.ToArray();
        _flattenedFor = room;
    }

    private static void Collect(SceneObject obj, Matrix4x4 parentToModel, in Matrix4x4 modelToRoom, List<FurniturePiece> into, bool top)
    {
        if (!obj.ActiveSelf) return;
        var t = obj.Transform;
        // The model's own root pose is replaced by the room's placement.
        var local = top ? Matrix4x4.Identity : GlSpace.Local(t.LocalPosition, t.LocalRotation, t.LocalScale);
        var toModel = local * parentToModel;
        foreach (var c in obj.Components)
            if (c is MeshRenderer { Mesh: { } mesh, Material: { } material })
                into.Add(new FurniturePiece(mesh, material, toModel * modelToRoom));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, toModel, modelToRoom, into, top: false);
    }

    private static void Corner(RoomQuad q, int index, in Matrix4x4 toWorld, float u, float v)
    {
        var p = Vector3.Transform(q.Corner(index), toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private readonly record struct FurniturePiece(EngineMesh Mesh, EngineMaterial Material, Matrix4x4 ToRoom);
}
