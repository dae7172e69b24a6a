using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// A screen point of a replay: pixels (origin bottom-left, y up), or fractions of the screen that are turned into
/// pixels when the frame is sampled, so one replay fits every screen size.
/// </summary>
public readonly record struct ReplayPoint(Vector2 Value, bool IsViewport)
{
    public static ReplayPoint Pixels(float x, float y) => new(new Vector2(x, y), false);
    public static ReplayPoint Viewport(float fx, float fy) => new(new Vector2(fx, fy), true);

    public Vector2 ToPixels(ScreenState screen) =>
        IsViewport ? new Vector2(Value.X * screen.Width, Value.Y * screen.Height) : Value;

    /// <summary>The point a fraction <paramref name="t"/> of the way to <paramref name="to"/>; both must be in the same units.</summary>
    public ReplayPoint Lerp(ReplayPoint to, float t) => new(Vector2.Lerp(Value, to.Value, t), IsViewport);
}
