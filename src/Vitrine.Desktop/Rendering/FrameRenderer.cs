using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Rendering.CameraImage;
using Vitrine.Desktop.Rendering.Interface;
using Vitrine.Engine;
using Vitrine.XR;
using EngineColor = Vitrine.Engine.Color;
using EngineMesh = Vitrine.Engine.Mesh;
using GpuMaterial = Raylib_cs.Material;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Draws the engine's frame in the window (step 8 of the frame): clears to the main camera's background, draws
/// the AR camera image when the device shows one, the background layers, then every enabled mesh renderer on an
/// active object whose layer the camera's culling mask holds (opaque and cut-out first, then the contact
/// shadows, then transparent ones back to front, the last two without writing depth) and the world-space
/// canvases, video players drawing over the camera, then the screen-space interface and the overlay layers.
/// Needs an open window; make it after the window and dispose it before closing.
/// </summary>
public sealed unsafe class FrameRenderer : IFrameRenderer, IDisposable
{
    /// <summary>Meshes and textures not drawn for this many frames are released from the GPU.</summary>
    private const int ReleaseAfterFrames = 120;

    /// <summary>A dissolve value at or below this leaves nothing of the surface (the noise never goes under 0), so it is not drawn.</summary>
    private const float DissolvedAway = 0f;

    /// <summary>The light falls from above, a little from the left and from behind a camera looking along +z.</summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    private readonly GpuCache<EngineMesh, GpuMesh> _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly List<IRenderLayer> _backgrounds = new();
    private readonly List<IRenderLayer> _overlays = new();
    private readonly InterfaceRenderer _interface;
    private readonly RoomRenderer _room;
    private readonly ShadowRenderer _shadows;
    private GpuMaterial _lit;
    private GpuMaterial _unlit;
    private GpuMaterial _litCutout;
    private GpuMaterial _unlitCutout;
    private GpuMaterial _litDissolve;
    private GpuMaterial _unlitDissolve;
    private readonly SurfaceUniforms _litUniforms;
    private readonly SurfaceUniforms _unlitUniforms;
    private readonly SurfaceUniforms _litCutoutUniforms;
    private readonly SurfaceUniforms _unlitCutoutUniforms;
    private readonly SurfaceUniforms _litDissolveUniforms;
    private readonly SurfaceUniforms _unlitDissolveUniforms;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount;
    private int _transparentCount;
    private ViewVolume _view;
    private long _frame;
    private string? _pendingScreenshot;
    private bool _disposed;

    public FrameRenderer()
    {
        _interface = new InterfaceRenderer(_textures);
        _lit = MakeMaterial(SurfaceShaders.LitFragment);
        _unlit = MakeMaterial(SurfaceShaders.UnlitFragment);
        _litCutout = MakeMaterial(SurfaceShaders.LitCutoutFragment);
        _unlitCutout = MakeMaterial(SurfaceShaders.UnlitCutoutFragment);
        _litDissolve = MakeMaterial(SurfaceShaders.LitDissolveFragment);
        _unlitDissolve = MakeMaterial(SurfaceShaders.UnlitDissolveFragment);
        _litUniforms = new SurfaceUniforms(_lit.Shader);
        _unlitUniforms = new SurfaceUniforms(_unlit.Shader);
        _litCutoutUniforms = new SurfaceUniforms(_litCutout.Shader);
        _unlitCutoutUniforms = new SurfaceUniforms(_unlitCutout.Shader);
        _litDissolveUniforms = new SurfaceUniforms(_litDissolve.Shader);
        _unlitDissolveUniforms = new SurfaceUniforms(_unlitDissolve.Shader);
        foreach (var lit in (GpuMaterial[])[_lit, _litCutout, _litDissolve])
            Raylib.SetShaderValue(lit.Shader, Raylib.GetShaderLocation(lit.Shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        _room = new RoomRenderer(_textures, _meshes, _lit, _litUniforms);
        _shadows = new ShadowRenderer(_unlit, _unlitUniforms);
    }

    /// <summary>Contact shadows drawn in the last frame.</summary>
    public int ShadowCount => _shadows.Count;

    /// <summary>Drawn after clearing, before the 3D content (the AR camera image).</summary>
    public IList<IRenderLayer> Backgrounds => _backgrounds;

    /// <summary>Drawn over the 3D content, in order (the interface, then tools).</summary>
    public IList<IRenderLayer> Overlays => _overlays;

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount => _frame;

    /// <summary>Mesh renderers drawn in the last frame (those wholly outside the camera's view are not).</summary>
    public int DrawnCount { get; private set; }

    public int LoadedMeshCount => _meshes.Count;
    public int LoadedTextureCount => _textures.Count;

    /// <summary>Interface items (images, raw images, texts) drawn in the last frame.</summary>
    public int InterfaceItemCount => _interface.ItemCount;

    /// <summary>Sizes of the interface font loaded now.</summary>
    public int LoadedFontCount => _interface.LoadedFontCount;

    /// <summary>Quads of the AR camera image drawn in the last frame (0 in the 3D view).</summary>
    public int CameraImageQuadCount => _room.DrawnQuads;

    /// <summary>The outcome of the last screenshot: the file written, or null when it failed.</summary>
    public string? LastScreenshot { get; private set; }
    public bool LastScreenshotFailed { get; private set; }

    /// <summary>Saves the next drawn frame as a PNG file, before it is shown.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    public void Draw(World world)
    {
        if (_disposed) return;
        _frame++;
        Raylib.BeginDrawing();
        try
        {
            var camera = world.MainCamera;
            Raylib.ClearBackground(camera != null && camera.ClearFlags == CameraClear.SolidColor
                ? ToLibrary(camera.BackgroundColor, opaque: true)
                : Raylib_cs.Color.Black);
            _interface.Collect(world, _frame);
            DrawCameraImage(world, camera);
            for (int i = 0; i < _backgrounds.Count; i++) _backgrounds[i].Draw(world);
            if (camera != null) DrawScene(world, camera);
            DrawVideosOverCamera(world);
            _interface.DrawScreenSpace();
            for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(world);
            if (_pendingScreenshot != null) SaveScreenshot();
        }
        finally
        {
            Raylib.EndDrawing();
        }
        if (_frame % 60 == 0)
        {
            _meshes.ReleaseUnused(_frame - ReleaseAfterFrames);
            _textures.ReleaseUnused(_frame - ReleaseAfterFrames);
        }
    }

    /// <summary>
    /// Draws an engine texture over the whole screen, scaled to cover it and centred (the AR camera image, from a
    /// background layer). The texture is uploaded and kept like any material's.
    /// </summary>
    public void DrawTextureCovering(Vitrine.Engine.Texture texture, EngineColor tint)
    {
        var gpu = _textures.Get(texture, _frame).Handle;
        if (gpu.Id == 0) return;
        float screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        float scale = MathF.Max(screenW / texture.Width, screenH / texture.Height);
        float w = texture.Width * scale, h = texture.Height * scale;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = new Rectangle((screenW - w) / 2f, (screenH - h) / 2f, w, h);
        Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, ToLibrary(tint, opaque: false));
    }

    /// <summary>
    /// Video players set to draw over the camera: their frame fills the screen in front of the 3D content, whole
    /// and centred on black (the interface stays on top, so its controls can leave full screen).
    /// </summary>
    private void DrawVideosOverCamera(World world)
    {
        var players = world.Video.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.Output != VideoOutput.OverCamera || !player.IsPrepared || player.Texture is not { } texture) continue;
            var gpu = _textures.Get(texture, _frame).Handle;
            if (gpu.Id == 0) continue;
            float screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
            float scale = MathF.Min(screenW / texture.Width, screenH / texture.Height);
            float w = texture.Width * scale, h = texture.Height * scale;
            Raylib.DrawRectangle(0, 0, (int)screenW, (int)screenH, Raylib_cs.Color.Black);
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, texture.Width, texture.Height),
                new Rectangle((screenW - w) / 2f, (screenH - h) / 2f, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
    }

    /// <summary>In AR, the room the device sees, behind everything else; in the 3D view, nothing.</summary>
    private void DrawCameraImage(World world, Camera? mainCamera)
    {
        var background = XRDevice.Of(world)?.ActiveBackground;
        var camera = background?.Camera ?? mainCamera;
        if (background == null || camera == null)
        {
            _room.Clear();
            return;
        }
        _room.Draw(background, camera, _frame);
    }

    private void DrawScene(World world, Camera camera)
    {
        _opaqueCount = _transparentCount = 0;
        _shadows.Clear();
        var camPos = camera.Transform.Position;
        var camForward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var mask = camera.CullingMask;
        _view = ViewVolume.Of(camera);
        var scenes = world.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++) Gather(scenes[s], mask, camPos, camForward);
        Gather(world.Scenes.PersistentScene, mask, camPos, camForward);
        DrawnCount = _opaqueCount + _transparentCount;
        if (DrawnCount == 0 && _shadows.Count == 0 && !_interface.HasWorldSpaceItems) return;

        _litUniforms.SetViewPosition(camPos);
        _litCutoutUniforms.SetViewPosition(camPos);
        _litDissolveUniforms.SetViewPosition(camPos);
        CameraPass.Begin(camera);
        // Nearest first, so the depth test turns away hidden pixels before they are shaded.
        NearestFirst.Sort(_opaque, _opaqueCount);
        for (int i = 0; i < _opaqueCount; i++) DrawItem(in _opaque[i]);
        Rlgl.DisableDepthMask();
        _shadows.Draw();
        if (_transparentCount > 0)
        {
            FarthestFirst.Sort(_transparent, _transparentCount);
            for (int i = 0; i < _transparentCount; i++) DrawItem(in _transparent[i]);
        }
        Rlgl.EnableDepthMask();
        _interface.DrawWorldSpace(camera);
        CameraPass.End();
    }

    private void Gather(Scene scene, LayerMask mask, Vector3 camPos, Vector3 camForward)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i], Matrix4x4.Identity, mask, camPos, camForward);
    }

    private void Gather(SceneObject obj, in Matrix4x4 parentToWorld, LayerMask mask, Vector3 camPos, Vector3 camForward)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var t = obj.Transform;
        var toWorld = GlSpace.Local(t.LocalPosition, t.LocalRotation, t.LocalScale) * parentToWorld;

        if (mask.Contains(obj.Layer))
        {
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshRenderer r && r.Enabled && !r.IsDestroyed && r.Mesh != null)
                    Add(r, r.Mesh, toWorld, camPos, camForward);
                else if (components[c] is ContactShadow shadow && shadow.Enabled && !shadow.IsDestroyed)
                    _shadows.Add(shadow, toWorld);
            }
        }

        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).SceneObject, toWorld, mask, camPos, camForward);
    }

    private void Add(MeshRenderer renderer, EngineMesh mesh, in Matrix4x4 toWorld, Vector3 camPos, Vector3 camForward)
    {
        var gpu = _meshes.Get(mesh, _frame);
        if (gpu.IsEmpty) return;
        var material = renderer.Material;
        var color = material?.Color ?? EngineColor.White;
        bool transparent = material?.IsTransparent ?? false;
        if (transparent && color.A <= 0f) return;
        float dissolve = material?.Dissolve ?? 1f;
        if (dissolve <= DissolvedAway) return;
        if (!_view.MaySee(gpu.Center, gpu.Radius, toWorld)) return;

        ref var item = ref Next(transparent);
        item.Model = GlSpace.ToLibrary(toWorld);
        item.Mesh = gpu;
        item.Texture = material?.MainTexture is { } tex ? _textures.Get(tex, _frame).Handle : _textures.White;
        if (item.Texture.Id == 0) item.Texture = _textures.White;
        item.Color = ToLibrary(color, opaque: false);
        item.Unlit = material?.Unlit ?? false;
        item.DoubleSided = renderer.DoubleSided || (material?.DoubleSided ?? false);
        item.Dissolve = dissolve;
        item.DissolveScale = dissolve < 1f ? material!.DissolveScale : 0f;
        if (material != null)
        {
            var scale = material.TextureScale;
            var offset = material.TextureOffset;
            // Texture rows reach the GPU top first (v' = 1 - v), so an offset up the picture moves v' down.
            item.TexTransform = new Vector4(scale.X, scale.Y, offset.X, 1f - scale.Y - offset.Y);
            item.Surface = new Vector3(material.AlphaMode == AlphaMode.Mask ? material.AlphaCutoff : -1f, material.Metallic, material.Roughness);
        }
        else
        {
            item.TexTransform = new Vector4(1f, 1f, 0f, 0f);
            item.Surface = new Vector3(-1f, 0f, 1f);
        }
        item.Depth = Vector3.Dot(Vector3.Transform(gpu.Center, toWorld) - camPos, camForward);
    }

    private ref DrawItem Next(bool transparent)
    {
        if (transparent)
        {
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
            return ref _transparent[_transparentCount++];
        }
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        return ref _opaque[_opaqueCount++];
    }

    private void DrawItem(in DrawItem item)
    {
        GpuMaterial material;
        if (item.Dissolve < 1f)
        {
            material = item.Unlit ? _unlitDissolve : _litDissolve;
            (item.Unlit ? _unlitDissolveUniforms : _litDissolveUniforms).Set(item.TexTransform, item.Surface, new Vector2(item.Dissolve, item.DissolveScale));
        }
        else
        {
            bool cutout = item.Surface.X >= 0f;
            material = item.Unlit ? (cutout ? _unlitCutout : _unlit) : (cutout ? _litCutout : _lit);
            (item.Unlit ? (cutout ? _unlitCutoutUniforms : _unlitUniforms) : (cutout ? _litCutoutUniforms : _litUniforms)).Set(item.TexTransform, item.Surface);
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
        if (item.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(item.Mesh.Handle, material, item.Model);
        if (item.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void SaveScreenshot()
    {
        var path = _pendingScreenshot!;
        _pendingScreenshot = null;
        LastScreenshot = null;
        LastScreenshotFailed = true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            LastScreenshot = path;
            LastScreenshotFailed = false;
        }
    }

    private static GpuMaterial MakeMaterial(string fragment)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Raylib.LoadShaderFromMemory(SurfaceShaders.Vertex, fragment);
        return material;
    }

    internal static Raylib_cs.Color ToLibrary(EngineColor c, bool opaque) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        opaque ? (byte)255 : (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _interface.Dispose();
        _shadows.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_unlit.Shader);
        Raylib.UnloadShader(_litCutout.Shader);
        Raylib.UnloadShader(_unlitCutout.Shader);
        Raylib.UnloadShader(_litDissolve.Shader);
        Raylib.UnloadShader(_unlitDissolve.Shader);
    }
}
