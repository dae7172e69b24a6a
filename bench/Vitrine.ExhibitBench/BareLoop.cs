using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vitrine.Engine;
using Vitrine.XR;
using Mesh = Raylib_cs.Mesh;
using Texture2D = Raylib_cs.Texture2D;

namespace Vitrine.ExhibitBench;

/// <summary>
/// The same picture drawn by a plain Raylib-cs program: the room's quads straight through the library's
/// meshes of the library's own, the furniture and the house loaded by the library's own glTF reader, the app's
/// lit surface program, no engine in the frame (the engine only reads the room file once, before the loop).
/// Like the app, it keeps the room a picture behind the house (the depth is cleared before the house, else the
/// house's ground would fight with the floor and its road vanish under it) and draws each of the house's
/// materials as its file says: two-sided ones without culling, cut-out ones with the cut-out program, blended
/// ones last without writing depth.
/// </summary>
internal static unsafe class BareLoop
{
    private static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static double[] Run(int warmup, int measured, string? screenshot)
    {
        // The engine reads the room file, as the app does; nothing of it runs in the loop.
        var world = RoomScene.MakeWorld("bare");
        var room = XRDevice.Of(world)!.Room;
        var assets = world.Options.AssetRoot;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(RoomScene.Width, RoomScene.Height, "Vitrine exhibit bench: bare");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");
        var shader = LitShader(Vitrine.Desktop.Rendering.SurfaceShaders.LitFragment, -1f, room.StartPosition);
        var cutout = LitShader(Vitrine.Desktop.Rendering.SurfaceShaders.LitCutoutFragment, 0.5f, room.StartPosition);

        // Room quads: a texture per picture, repeated where the room tiles it.
        var quadTextures = new Dictionary<Vitrine.Engine.Texture, Texture2D>();
        foreach (var q in room.Quads)
        {
            if (q.Texture is not { } t || quadTextures.ContainsKey(t)) continue;
            fixed (byte* p = t.Pixels)
            {
                uint id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                var gpu = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (t.Mipmaps) Raylib.GenTextureMipmaps(ref gpu);
                Raylib.SetTextureFilter(gpu, t.Mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                Raylib.SetTextureWrap(gpu, t.Wrap == Vitrine.Engine.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
                quadTextures[t] = gpu;
            }
        }
        var unlit = Raylib.LoadMaterialDefault();
        var quads = room.Quads.Select(q => (Mesh: QuadMesh(q), Texture: q.Texture != null ? quadTextures[q.Texture] : default, q.Color)).ToArray();

        // Models by the library's glTF reader, in its right-handed space: placed by mirrored poses.
        var models = new List<(Model Model, Matrix4x4 Transform)>();
        foreach (var m in room.Models)
            models.Add((LoadModel(Path.Combine(assets, "models", Path.GetFileName(m.Model.Name + ".glb")), shader), Place(m.Position, m.Rotation, 1f)));
        var housePath = Path.Combine(assets, "models", "House.glb");
        var house = LoadModel(housePath, shader);
        var houseAt = Place(RoomScene.HousePosition, Quaternion.Identity, RoomScene.HouseScale);
        var houseModes = GltfMaterialModes.Read(housePath);
        // The library's materials are the file's, after a default one of its own at index 0.
        GltfMaterialModes.Mode ModeOf(int mesh) => house.MeshMaterial[mesh] is > 0 and var m && m - 1 < houseModes.Length ? houseModes[m - 1] : default;
        for (int i = 0; i < house.MaterialCount - 1 && i < houseModes.Length; i++)
            if (houseModes[i].Cutout) house.Materials[i + 1].Shader = cutout;

        var start = room.StartPosition;
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(room.StartEuler));
        var camera = new Camera3D(Mirror(start), Mirror(start + forward), Vector3.UnitY, 60f, CameraProjection.Perspective);

        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var frameMs = new double[measured];
        var clock = Stopwatch.StartNew();
        double last = 0;
        int total = warmup + measured + 1;
        for (int frame = 1; frame <= total && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginMode3D(camera);
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < quads.Length; i++)
            {
                var (mesh, texture, c) = quads[i];
                unlit.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : white;
                unlit.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                Raylib.DrawMesh(mesh, unlit, Matrix4x4.Identity);
            }
            Rlgl.EnableBackfaceCulling();
            for (int i = 0; i < models.Count; i++)
            {
                var (model, at) = models[i];
                model.Transform = at;
                Raylib.DrawModel(model, Vector3.Zero, 1f, Raylib_cs.Color.White);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            for (int pass = 0; pass < 2; pass++)
            {
                if (pass == 1) Rlgl.DisableDepthMask();
                for (int i = 0; i < house.MeshCount; i++)
                {
                    var mode = ModeOf(i);
                    if (mode.Blend != (pass == 1)) continue;
                    if (mode.DoubleSided) Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMesh(house.Meshes[i], house.Materials[house.MeshMaterial[i]], houseAt);
                    if (mode.DoubleSided) Rlgl.EnableBackfaceCulling();
                }
            }
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            if (screenshot != null && frame == total)
            {
                Screenshot.SaveScreen(screenshot);
            }
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (frame > warmup + 1) frameMs[frame - warmup - 2] = now - last;
            last = now;
        }
        Console.WriteLine($"SIZE {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
        Raylib.CloseWindow();
        return frameMs;
    }

    /// <summary>The lit program with the bench's fixed settings; here world space is the library's own, so the light and the eye are mirrored in z.</summary>
    private static Shader LitShader(string fragment, float cutoff, Vector3 eye)
    {
        var shader = Raylib.LoadShaderFromMemory(Vitrine.Desktop.Rendering.SurfaceShaders.Vertex, fragment);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"),
            Mirror(Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f))), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "surface"), new Vector3(cutoff, 0f, 0.8f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPosition"), Mirror(eye), ShaderUniformDataType.Vec3);
        return shader;
    }

    private static Model LoadModel(string path, Shader shader)
    {
        var model = Raylib.LoadModel(path);
        for (int i = 0; i < model.MaterialCount; i++)
        {
            model.Materials[i].Shader = shader;
            // Sampled as the app samples them: repeated, with mipmaps.
            ref var albedo = ref model.Materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture;
            if (albedo.Id == 0 || albedo.Id == Rlgl.GetTextureIdDefault()) continue;
            Raylib.GenTextureMipmaps(ref albedo);
            Raylib.SetTextureFilter(albedo, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(albedo, Raylib_cs.TextureWrap.Repeat);
        }
        return model;
    }

    /// <summary>An engine pose as a matrix in the library's space: z mirrored, the rotation mirrored with it.</summary>
    private static Matrix4x4 Place(Vector3 position, Quaternion rotation, float scale)
    {
        var p = Mirror(position);
        var r = new Quaternion(-rotation.X, -rotation.Y, rotation.Z, rotation.W);
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>A room quad as a mesh of its own, in the library's space, its texture tiled as the room says.</summary>
    private static Mesh QuadMesh(RoomQuad q)
    {
        float u = q.TextureTile.X > 0 ? q.Size.X / q.TextureTile.X : 1f;
        float v = q.TextureTile.Y > 0 ? q.Size.Y / q.TextureTile.Y : 1f;
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc(12 * sizeof(float));
        mesh.TexCoords = (float*)Raylib.MemAlloc(8 * sizeof(float));
        mesh.Normals = (float*)Raylib.MemAlloc(12 * sizeof(float));
        mesh.Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort));
        float[] uv = [0, 0, u, 0, u, v, 0, v];
        var n = Mirror(q.Normal);
        for (int i = 0; i < 4; i++)
        {
            var p = Mirror(q.Corner(i));
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv[i * 2]; mesh.TexCoords[i * 2 + 1] = uv[i * 2 + 1];
        }
        ushort[] tris = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < 6; i++) mesh.Indices[i] = tris[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
