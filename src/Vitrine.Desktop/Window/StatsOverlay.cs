using System.Globalization;
using System.Text;
using Raylib_cs;
using Vitrine.Desktop.Rendering;
using Vitrine.Engine;

namespace Vitrine.Desktop.Window;

/// <summary>
/// The statistics overlay (F3): frame rate and frame time, the loaded scenes and the touch points, with a ring
/// drawn at each finger. The text is rebuilt a few times a second, not every frame.
/// </summary>
public sealed class StatsOverlay : IRenderLayer
{
    private const int RefreshFrames = 20;
    private const int FontSize = 20;

    private readonly FrameStats _stats;
    private readonly StringBuilder _text = new(256);
    private string _lines = "";
    private int _boxWidth = 330;
    private int _sinceRefresh = RefreshFrames;

    public StatsOverlay(FrameStats stats) => _stats = stats;

    public bool Visible { get; set; }

    /// <summary>A line the window wants seen (the orientation lock), shown last; null for none.</summary>
    public string? Notice { get; set; }

    public void Draw(World world)
    {
        if (!Visible) return;
        int height = Raylib.GetScreenHeight();
        var touches = world.Input.Touches;
        if (++_sinceRefresh >= RefreshFrames) Refresh(world);

        int lineCount = 1;
        foreach (char c in _lines) if (c == '\n') lineCount++;
        Raylib.DrawRectangle(6, 6, _boxWidth, 12 + lineCount * (FontSize + 4), new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(_lines, 12, 12, FontSize, Raylib_cs.Color.RayWhite);

        foreach (var t in touches)
        {
            // Engine touches count from the bottom; the drawing library from the top.
            int x = (int)t.Position.X, y = height - (int)t.Position.Y;
            Raylib.DrawCircleLines(x, y, 22, Raylib_cs.Color.Yellow);
            Raylib.DrawCircle(x, y, 4, Raylib_cs.Color.Yellow);
        }
    }

    private void Refresh(World world)
    {
        _sinceRefresh = 0;
        double ms = _stats.RecentAverage(60);
        var inv = CultureInfo.InvariantCulture;
        _text.Clear();
        _text.Append(inv, $"{(ms > 0 ? 1000.0 / ms : 0):0} fps  {ms:0.00} ms\n");
        _text.Append(inv, $"screen {world.Screen.Width}x{world.Screen.Height} @{world.Screen.Dpi:0} dpi {world.Screen.Orientation}\n");
        _text.Append("scenes:");
        var scenes = world.Scenes.LoadedScenes;
        if (scenes.Count == 0) _text.Append(" none");
        for (int i = 0; i < scenes.Count; i++) _text.Append(' ').Append(scenes[i].Name);
        _text.Append('\n');
        var touches = world.Input.Touches;
        _text.Append(inv, $"touches: {touches.Length}");
        foreach (var t in touches) _text.Append(inv, $"\n  #{t.FingerId} {t.Phase} ({t.Position.X:0}, {t.Position.Y:0})");
        if (Notice != null) _text.Append('\n').Append(Notice);
        _lines = _text.ToString();
        // The box is as wide as its longest line.
        int widest = 0;
        foreach (var line in _lines.Split('\n')) widest = Math.Max(widest, Raylib.MeasureText(line, FontSize));
        _boxWidth = widest + 12;
    }
}
