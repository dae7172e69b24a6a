using System.Numerics;

namespace Vitrine.RenderBench;

/// <summary>
/// The content both loops draw, laid out the same way: 200 cubes in a turning 10 x 5 x 4 grid, 30 textured
/// quads on a wall behind them, 50 text labels. Positions are in the engine's space (+z forward).
/// </summary>
internal static class BenchContent
{
    public const int Cubes = 200;
    public const int Quads = 30;
    public const int Labels = 50;
    public const int WindowWidth = 450;
    public const int WindowHeight = 800;
    /// <summary>The grid turns by a fixed step each frame, so both loops draw the same pictures whatever their speed.</summary>
    public const float TurnDegreesPerFrame = 0.1f;

    public static readonly Vector3 CameraPosition = new(0, 0, -14);

    public static Vector3 CubePosition(int i)
    {
        int x = i % 10, y = i / 10 % 5, z = i / 50;
        return new Vector3((x - 4.5f) * 0.9f, (y - 2f) * 0.9f, (z - 1.5f) * 0.9f);
    }

    public static (byte R, byte G, byte B) CubeColor(int i) =>
        ((byte)(80 + i * 37 % 175), (byte)(80 + i * 91 % 175), (byte)(80 + i * 53 % 175));

    public static Vector3 QuadPosition(int i) => new((i % 6 - 2.5f) * 1.6f, (i / 6 - 2f) * 1.6f, 6f);

    public static (int X, int Y) LabelPosition(int i) => (10 + i % 5 * 105, 40 + i / 5 * 90);

    public static string LabelText(int i) => $"Label {i:00}";

    /// <summary>Both loops draw labels as 20-pixel lines of the interface's own font.</summary>
    public const int LinePixels = 20;

    public static string FontFile => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");

    /// <summary>RGBA pixels of quad <paramref name="i"/>'s 64 x 64 checked texture.</summary>
    public static byte[] QuadPixels(int i)
    {
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool on = ((x / 8) + (y / 8)) % 2 == 0;
                int o = (y * 64 + x) * 4;
                px[o] = on ? (byte)(i * 8) : (byte)255;
                px[o + 1] = on ? (byte)(255 - i * 8) : (byte)255;
                px[o + 2] = on ? (byte)128 : (byte)255;
                px[o + 3] = 255;
            }
        return px;
    }
}
