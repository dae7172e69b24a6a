using Vitrine.Engine;
using EngineColor = Vitrine.Engine.Color;

namespace Vitrine.Desktop.Tests;

/// <summary>Reading screenshots back: colours near each other, pixels at engine screen points, pixel boxes.</summary>
public static class Pictures
{
    public static bool Near(EngineColor a, EngineColor b, float tolerance = 0.08f) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    /// <summary>The pixel at an engine screen point (pixels, origin bottom-left) of a picture the screen's size.</summary>
    public static EngineColor AtScreen(Texture picture, float x, float y) =>
        picture.GetPixel(Math.Clamp((int)x, 0, picture.Width - 1), Math.Clamp(picture.Height - 1 - (int)y, 0, picture.Height - 1));

    /// <summary>The pixels near <paramref name="color"/>: how many, and their box in engine screen pixels (origin bottom-left).</summary>
    public static (int Count, Rect Box) Find(Texture picture, EngineColor color, float tolerance = 0.08f)
    {
        int count = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int row = 0; row < picture.Height; row++)
            for (int x = 0; x < picture.Width; x++)
            {
                if (!Near(picture.GetPixel(x, row), color, tolerance)) continue;
                int y = picture.Height - 1 - row;
                count++;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return count == 0 ? (0, default) : (count, new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
    }

    public static bool Inside(Rect inner, Rect outer, float slack = 1f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;
}
