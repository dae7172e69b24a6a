namespace Vitrine.Engine.UI;

/// <summary>
/// Lays out every active rectangle under the root canvases, parents before children: fitters adjust sizes, layout
/// groups stack their children, each rectangle's pivot is written into its transform, and objects whose rectangle
/// changed size are told so. Children without a rectangle are not interface objects; their subtrees are left alone.
/// <para>
/// A group arranges before its own rectangle is placed, so the height it fits to its children counts in the same
/// pass, and groups inside it arrange before it (their heights are its children's sizes). The children it moved
/// are then placed by the pass like any others: one pass leaves a group's children where they belong.
/// </para>
/// </summary>
internal sealed class LayoutPass
{
    private readonly World _world;

    public LayoutPass(World world) => _world = world;

    public void Run(CanvasList canvases)
    {
        // Every canvas takes the screen's size before anything is told of a resize, so a handler that reads
        // another canvas's size (after a rotation) sees the new one whatever the canvases' order.
        for (int i = 0; i < canvases.Count; i++) canvases[i].PlaceOnScreen();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var rect = canvas.GetComponent<ScreenRect>();
            if (rect == null) continue;
            bool arranged = ArrangeIfGroup(rect.SceneObject);
            var size = rect.ComputeSize(null);
            if (rect.NoteLaidOutSize(size)) NotifyResized(rect.SceneObject);
            LayOutChildren(rect, rect.Rect, arranged);
        }
    }

    // Under a group that has arranged, every group of the subtree has arranged with it.
    private void LayOutChildren(ScreenRect parent, Rect parentRect, bool arranged)
    {
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!TreeWalk.Enters(obj)) continue;
            var rect = obj.GetComponent<ScreenRect>();
            if (rect == null) continue;
            var fitter = obj.GetComponent<AspectRatioFitter>();
            if (fitter != null && fitter.Enabled) fitter.Apply(rect, parentRect.Size);
            var limit = obj.GetComponent<HeightLimit>();
            if (limit != null && limit.Enabled) limit.Apply(rect, parentRect.Size);
            bool arrangedHere = arranged || ArrangeIfGroup(obj);
            var size = rect.Place(parentRect);
            if (rect.NoteLaidOutSize(size)) NotifyResized(obj);
            var pivot = rect.Pivot;
            LayOutChildren(rect, new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), arrangedHere);
        }
    }

    /// <summary>When <paramref name="obj"/> holds a layout group, arranges the groups of its subtree, innermost first.</summary>
    private static bool ArrangeIfGroup(SceneObject obj)
    {
        var group = obj.GetComponent<ILayoutGroup>();
        if (group == null || !group.Enabled) return false;
        ArrangeGroupsUnder(obj);
        group.Arrange();
        return true;
    }

    private static void ArrangeGroupsUnder(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!TreeWalk.Enters(child) || child.GetComponent<ScreenRect>() == null) continue;
            ArrangeGroupsUnder(child);
            var group = child.GetComponent<ILayoutGroup>();
            if (group != null && group.Enabled) group.Arrange();
        }
    }

    private void NotifyResized(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IRectResizeHandler h || !components[i].IsActiveAndEnabled) continue;
            try { h.OnRectResized(); }
            catch (Exception e) { _world.Log.Exception(e, components[i]); }
        }
    }
}
