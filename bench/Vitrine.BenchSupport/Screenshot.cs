using Raylib_cs;

namespace Vitrine.BenchSupport;

/// <summary>The bare loops' screenshot, so a run can be checked to draw what Vitrine's loop draws.</summary>
public static class Screenshot
{
    /// <summary>Writes what has been drawn so far this frame (call before EndDrawing) to a PNG file.</summary>
    public static void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
