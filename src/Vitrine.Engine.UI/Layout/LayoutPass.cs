namespace Vitrine.Engine.UI;

/// <summary>
/// Lays out every active rectangle under the root canvases, parents before children: fitters adjust sizes, each
/// rectangle's pivot is written into its transform, and objects whose rectangle changed size are told so.
/// Children without a rectangle are not interface objects; their subtrees are left alone.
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
            var size = rect.ComputeSize(null);
            if (rect.NoteLaidOutSize(size)) NotifyResized(rect.SceneObject);
            LayOutChildren(rect, rect.Rect);
        }
    }

    private void LayOutChildren(ScreenRect parent, Rect parentRect)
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
            var size = rect.Place(parentRect);
            if (rect.NoteLaidOutSize(size)) NotifyResized(obj);
            var pivot = rect.Pivot;
            LayOutChildren(rect, new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));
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
