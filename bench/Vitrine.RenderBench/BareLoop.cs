/*
 * Times a fixed scene drawn straight through raylib, as a baseline free of engine cost. Run opens
 * the window first, because shaders, meshes, textures and the font need its graphics context, then
 * builds what stays the same between frames. The loop turns the grid, draws cubes, wall quads and
 * labels in that order, and records how long each frame took. BenchContent gives scene positions
 * in engine space, and Mirror converts them before a matrix is made from them. Font, textures and
 * meshes are released while the context still exists, and the timings go to BenchResult.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Vitrine.RenderBench;

/// <summary>
/// The same content drawn by a plain Raylib-cs program: the library's own meshes and camera in its right-handed
/// space (z mirrored from the engine's layout), the same lit and unlit shaders, the same font (DejaVu Sans
/// rasterised at the 20-pixel line the labels are drawn at, filtered bilinearly as Vitrine's), no engine.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>
    /// The attribute and uniform names are raylib's defaults, which it binds by itself; a renamed
    /// one would stay unset. The normal has w = 0 so that a translation cannot shift it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matNormal;
        out vec2 fragTexCoord; out vec3 fragNormal;
        void main() { fragTexCoord = vertexTexCoord; fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    /// <summary>
    /// Brightness runs from 0.42 facing away from the light to 0.42 + 0.58 = 1 facing it. An upward
    /// face, with the light's y at about -0.795, gets 0.42 + 0.58 * 0.795 = 0.88.
    /// </summary>
    private const string Lit = """
        #version 330
        in vec2 fragTexCoord; in vec3 fragNormal;
        uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec3 lightDirection;
        out vec4 finalColor;
        void main() { vec4 a = texture(texture0, fragTexCoord) * colDiffuse; vec3 n = normalize(fragNormal); if (!gl_FrontFacing) n = -n;
            finalColor = vec4(a.rgb * (0.42 + 0.58 * max(dot(n, -lightDirection), 0.0)), a.a); }
        """;
    /// <summary>
    /// The default material's white tint is left alone, so the texels come out unchanged.
    /// </summary>
    private const string Unlit = """
        #version 330
        in vec2 fragTexCoord; in vec3 fragNormal;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse; }
        """;

    /// <summary>
    /// The camera goes from z = -14 to 14 and the wall from 6 to -6, so they stay 20 apart.
    /// </summary>
    private static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// Needs a total of at least 1, as the timing array has total - 1 slots; measured is only
    /// handed on to the result.
    /// </summary>
    public static BenchResult Run(int total, int measured, string? screenshot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags must be set before InitWindow. Neither vsync nor a target frame rate is requested,
        // so raylib does not pace the loop.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(BenchContent.WindowWidth, BenchContent.WindowHeight, "Vitrine bench: bare");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window");

        var lit = Raylib.LoadMaterialDefault();
        lit.Shader = Raylib.LoadShaderFromMemory(Vertex, Lit);
        // Not a name raylib fills in, so it is set here, once: the shader program keeps the value
        // between draws.
        Raylib.SetShaderValue(lit.Shader, Raylib.GetShaderLocation(lit.Shader, "lightDirection"),
            Mirror(Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f))), ShaderUniformDataType.Vec3);
        var unlit = Raylib.LoadMaterialDefault();
        unlit.Shader = Raylib.LoadShaderFromMemory(Vertex, Unlit);

        var cube = Raylib.GenMeshCube(0.6f, 0.6f, 0.6f);
        var quad = Raylib.GenMeshPlane(1.4f, 1.4f, 1, 1);
        var textures = new Texture2D[BenchContent.Quads];
        for (int i = 0; i < textures.Length; i++)
        {
            var pixels = BenchContent.QuadPixels(i);
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // The upload finishes inside this call, so the pixels need pinning only until it
                // returns.
                textures[i] = Raylib.LoadTextureFromImage(image);
            }
        }
        var colors = new Color[BenchContent.Cubes];
        var cubeAt = new Matrix4x4[BenchContent.Cubes];
        for (int i = 0; i < colors.Length; i++)
        {
            var (r, g, b) = BenchContent.CubeColor(i);
            colors[i] = new Color(r, g, b, (byte)255);
            var p = Mirror(BenchContent.CubePosition(i));
            cubeAt[i] = Raymath.MatrixTranslate(p.X, p.Y, p.Z);
        }
        var quadAt = new Matrix4x4[BenchContent.Quads];
        for (int i = 0; i < quadAt.Length; i++)
        {
            // Rotation comes before translation, or the position would swing about the x axis too.
            // The normal (0, 1, 0) becomes (0, 0, 1), towards the camera.
            var p = Mirror(BenchContent.QuadPosition(i));
            // The plane lies flat facing up; stand it up to face the camera.
            quadAt[i] = Raymath.MatrixMultiply(Raymath.MatrixRotateX(MathF.PI / 2f), Raymath.MatrixTranslate(p.X, p.Y, p.Z));
        }
        var labels = Enumerable.Range(0, BenchContent.Labels).Select(BenchContent.LabelText).ToArray();
        var font = Raylib.LoadFontEx(BenchContent.FontFile, BenchContent.LinePixels, null, 0);
        if (font.GlyphCount == 0) throw new InvalidOperationException($"could not load {BenchContent.FontFile}");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var camera = new Camera3D(Mirror(BenchContent.CameraPosition), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var background = new Color(26, 31, 41, 255);

        // Frame 1 has no slot: frame 2 goes to index 0 and the last frame to total - 2.
        var frameMs = new double[total - 1];
        double firstFrameMs = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int frame = 1; frame <= total && !Raylib.WindowShouldClose(); frame++)
        {
            float angle = frame * BenchContent.TurnDegreesPerFrame * MathF.PI / 180f;
            // The engine turns the grid clockwise seen from above; mirrored, that is the other way.
            var turn = Raymath.MatrixRotateY(-angle);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < cubeAt.Length; i++)
            {
                lit.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                // Translating before turning carries each cube round the grid's centre; the other
                // order would spin it in place.
                Raylib.DrawMesh(cube, lit, Raymath.MatrixMultiply(cubeAt[i], turn));
            }
            for (int i = 0; i < quadAt.Length; i++)
            {
                unlit.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[i];
                Raylib.DrawMesh(quad, unlit, quadAt[i]);
            }
            Raylib.EndMode3D();
            for (int i = 0; i < labels.Length; i++)
            {
                var (x, y) = BenchContent.LabelPosition(i);
                Raylib.DrawTextEx(font, labels[i], new Vector2(x, y), BenchContent.LinePixels, 0f, Color.RayWhite);
            }
            if (screenshot != null && frame == total)
            {
                // Taken before EndDrawing swaps the buffers, while the finished picture is still
                // in the back buffer.
                Screenshot.SaveScreen(screenshot);
            }
            Raylib.EndDrawing();

            // Read after EndDrawing, so a frame's time includes the buffer swap.
            double now = clock.Elapsed.TotalMilliseconds;
            // The first frame is timed from process start, so it covers runtime start-up and
            // loading as well.
            if (frame == 1) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            else frameMs[frame - 2] = now - last;
            last = now;
        }

        Raylib.UnloadFont(font);
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(quad);
        Raylib.CloseWindow();
        return BenchResult.From("bare", frameMs, measured, firstFrameMs);
    }
}
