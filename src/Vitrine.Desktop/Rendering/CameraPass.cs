using System.Numerics;
using Raylib_cs;
using Vitrine.Engine;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Draws in 3D through an engine camera: its viewport, its perspective and its view (z mirrored for OpenGL).
/// Everything drawn between <see cref="Begin"/> and <see cref="End"/> is in world space; the drawing library's
/// batch is flushed at both ends so state set inside applies only inside.
/// </summary>
internal static class CameraPass
{
    private static bool _partial;

    public static void Begin(Camera camera)
    {
        // The camera's rectangle is in the engine's screen pixels; the framebuffer may be denser (high-dpi displays).
        var pixels = camera.PixelRect;
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        var v = camera.Viewport;
        _partial = !(v.X <= 0f && v.Y <= 0f && v.Width >= 1f && v.Height >= 1f);
        float aspect = pixels.Height > 0 ? pixels.Width / pixels.Height : 1f;

        Rlgl.DrawRenderBatchActive();
        if (_partial) Rlgl.Viewport((int)(v.X * renderW), (int)(v.Y * renderH), (int)(v.Width * renderW), (int)(v.Height * renderH));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.FieldOfView * (MathF.PI / 180f), aspect, camera.NearClipPlane, camera.FarClipPlane));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = camera.Transform;
        Rlgl.MultMatrixf(GlSpace.ToLibrary(GlSpace.View(t.Position, t.Rotation)));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to the screen's 2D drawing, depth test off.</summary>
    public static void End()
    {
        Raylib.EndMode3D();
        if (_partial) Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _partial = false;
    }

    /// <summary>Clears the depth buffer and leaves the colours: what was drawn stays as a picture behind what comes next.</summary>
    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Pixels on the screen per world unit at <paramref name="distance"/> in front of the camera.</summary>
    public static float PixelsPerUnit(Camera camera, float distance)
    {
        float h = camera.PixelRect.Height;
        float half = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        return h / (2f * half * MathF.Max(distance, camera.NearClipPlane));
    }

    public static Vector3 Forward(Camera camera) => Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
}
