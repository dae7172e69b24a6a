using Raylib_cs;
using Vitrine.Desktop.Rendering;
using Vitrine.Engine;

namespace Vitrine.RenderBench;

/// <summary>The 50 text labels over the 3D view, drawn with the library's default font.</summary>
internal sealed class LabelLayer : IRenderLayer
{
    private readonly string[] _texts = Enumerable.Range(0, BenchContent.Labels).Select(BenchContent.LabelText).ToArray();

    public void Draw(World world)
    {
        for (int i = 0; i < _texts.Length; i++)
        {
            var (x, y) = BenchContent.LabelPosition(i);
            Raylib.DrawText(_texts[i], x, y, 20, Raylib_cs.Color.RayWhite);
        }
    }
}
