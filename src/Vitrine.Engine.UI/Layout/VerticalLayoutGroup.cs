using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// Stacks the active child rectangles of its object from the top down, <see cref="Spacing"/> apart and
/// <see cref="Padding"/> from the top, each keeping its own size and horizontal place; with
/// <see cref="FitHeight"/> its own height grows or shrinks to hold them (a scroll view's content, a list page).
/// The layout pass arranges it, before placing its own rectangle and then its children, so a child that was added
/// or changed size is in place after the next pass.
/// </summary>
public sealed class VerticalLayoutGroup : Component, ILayoutGroup
{
    public float Spacing { get; set; }
    public float Padding { get; set; }
    public bool FitHeight { get; set; } = true;

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var children = Transform.Children;
        float y = -Padding;
        bool any = false;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyRequested) continue;
            var rect = obj.GetComponent<ScreenRect>();
            if (rect == null) continue;
            // Measured from the top edge: the child's top goes where the cursor is.
            if (rect.AnchorMin.Y != 1f || rect.AnchorMax.Y != 1f)
            {
                rect.AnchorMin = new Vector2(rect.AnchorMin.X, 1f);
                rect.AnchorMax = new Vector2(rect.AnchorMax.X, 1f);
            }
            float height = rect.SizeDelta.Y;
            var place = new Vector2(rect.AnchoredPosition.X, y - height * (1f - rect.Pivot.Y));
            if (rect.AnchoredPosition != place) rect.AnchoredPosition = place;
            y -= height + Spacing;
            any = true;
        }
        if (!FitHeight) return;
        var own = GetComponent<ScreenRect>();
        if (own == null) return;
        float total = (any ? -y - Spacing : 0f) + Padding;
        if (own.SizeDelta.Y != total && own.AnchorMin.Y == own.AnchorMax.Y) own.SizeDelta = new Vector2(own.SizeDelta.X, total);
    }
}
