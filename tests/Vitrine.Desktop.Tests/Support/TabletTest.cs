using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>The app's tablet test: a diagonal over 6.5 inches and an aspect ratio below 2:1 (integer quotient).</summary>
public static class TabletTest
{
    public static bool IsTablet(ScreenState s)
    {
        double w = s.Width / (double)s.Dpi, h = s.Height / (double)s.Dpi;
        int longSide = Math.Max(s.Width, s.Height), shortSide = Math.Min(s.Width, s.Height);
        return Math.Sqrt(w * w + h * h) > 6.5 && longSide / shortSide < 2;
    }
}
