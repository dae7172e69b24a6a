using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// Sets the active child rectangles of its object side by side, <see cref="Spacing"/> apart, the row centred on
/// its own middle, each child keeping its own size and vertical place. A hidden child leaves no gap: the others
/// close up and the row stays centred (a row of buttons where one is hidden for the exhibit on show).
/// </summary>
public sealed class HorizontalLayoutGroup : Component, ILayoutGroup
{
    public float Spacing { get; set; }

    public void Arrange()
    {
        var children = Transform.Children;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var rect = Placed(children[i].SceneObject);
            if (rect == null) continue;
            total += rect.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        float x = -total / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            var rect = Placed(children[i].SceneObject);
            if (rect == null) continue;
            // Measured from the middle: the child's left edge goes where the cursor is.
            if (rect.AnchorMin.X != 0.5f || rect.AnchorMax.X != 0.5f)
            {
                rect.AnchorMin = new Vector2(0.5f, rect.AnchorMin.Y);
                rect.AnchorMax = new Vector2(0.5f, rect.AnchorMax.Y);
            }
            float width = rect.SizeDelta.X;
            var place = new Vector2(x + width * rect.Pivot.X, rect.AnchoredPosition.Y);
            if (rect.AnchoredPosition != place) rect.AnchoredPosition = place;
            x += width + Spacing;
        }
    }

    private static ScreenRect? Placed(SceneObject obj) =>
        !obj.ActiveSelf || obj.IsDestroyRequested ? null : obj.GetComponent<ScreenRect>();
}
