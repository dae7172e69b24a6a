using Raylib_cs;
using Vitrine.Desktop.Rendering;
using Vitrine.Engine;

namespace Vitrine.Desktop.Window;

/// <summary>
/// Draws what a notched phone's hardware covers, over the app, so a window shows whether anything the app draws
/// would be hidden: the notch (a black cut-out in the middle of the edge with the deepest inset of the screen's
/// safe area) and the home indicator (a light bar by the opposite edge, when it has an inset too). Nothing is
/// drawn when the safe area is the whole screen.
/// </summary>
internal sealed class DeviceCutouts : IRenderLayer
{
    private enum Edge { Top, Bottom, Left, Right }

    public void Draw(World world)
    {
        var s = world.Screen;
        var safe = s.SafeArea;
        // Insets in window pixels; the window counts y from the top, the screen from the bottom.
        float top = s.Height - safe.YMax, bottom = safe.Y, left = safe.X, right = s.Width - safe.XMax;
        float deepest = MathF.Max(MathF.Max(top, bottom), MathF.Max(left, right));
        if (deepest < 1f) return;
        var notch = deepest == top ? Edge.Top : deepest == left ? Edge.Left : deepest == right ? Edge.Right : Edge.Bottom;
        var (opposite, oppositeInset) = notch switch
        {
            Edge.Top => (Edge.Bottom, bottom),
            Edge.Bottom => (Edge.Top, top),
            Edge.Left => (Edge.Right, right),
            _ => (Edge.Left, left),
        };
        DrawNotch(s.Width, s.Height, notch, deepest);
        if (oppositeInset >= 1f) DrawIndicator(s.Width, s.Height, opposite, oppositeInset);
    }

    private static void DrawNotch(int w, int h, Edge edge, float inset)
    {
        bool across = edge is Edge.Top or Edge.Bottom;
        float length = (across ? w : h) * 0.36f, depth = inset * 0.72f;
        var r = edge switch
        {
            Edge.Top => new Rectangle((w - length) / 2f, -depth, length, 2f * depth),
            Edge.Bottom => new Rectangle((w - length) / 2f, h - depth, length, 2f * depth),
            Edge.Left => new Rectangle(-depth, (h - length) / 2f, 2f * depth, length),
            _ => new Rectangle(w - depth, (h - length) / 2f, 2f * depth, length),
        };
        Raylib.DrawRectangleRounded(r, 0.9f, 12, Raylib_cs.Color.Black);
    }

    private static void DrawIndicator(int w, int h, Edge edge, float inset)
    {
        bool across = edge is Edge.Top or Edge.Bottom;
        float length = (across ? w : h) * 0.34f, thickness = MathF.Max(3f, inset * 0.1f);
        float middle = inset / 2f - thickness / 2f;
        var r = edge switch
        {
            Edge.Bottom => new Rectangle((w - length) / 2f, h - middle - thickness, length, thickness),
            Edge.Top => new Rectangle((w - length) / 2f, middle, length, thickness),
            Edge.Right => new Rectangle(w - middle - thickness, (h - length) / 2f, thickness, length),
            _ => new Rectangle(middle, (h - length) / 2f, thickness, length),
        };
        Raylib.DrawRectangleRounded(r, 1f, 8, new Raylib_cs.Color(235, 235, 240, 230));
    }
}
