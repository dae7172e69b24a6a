using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using EngineColor = Vitrine.Engine.Color;

namespace Vitrine.RenderBench;

/// <summary>The 50 text labels as Vitrine's interface: one screen-space canvas of labels, placed like the bare loop's.</summary>
internal static class LabelCanvas
{
    // A label's font size is its em; its line, the height both loops draw, is a little taller.
    private const float LinePixels = BenchContent.LinePixels;

    public static void Build(World world)
    {
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < BenchContent.Labels; i++)
        {
            var (x, y) = BenchContent.LabelPosition(i);
            var obj = new SceneObject(world, $"Label{i}");
            obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            var rect = obj.AddComponent<ScreenRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(100f, 30f);
            rect.AnchoredPosition = new Vector2(x, -y);
            var label = obj.AddComponent<Label>();
            label.Text = BenchContent.LabelText(i);
            label.FontSize = LinePixels / 1.1641f;
            label.WordWrap = false;
            label.Color = EngineColor.White;
            label.RaycastTarget = false;
        }
    }
}
