namespace Vitrine.Engine.UI;

/// <summary>
/// The root canvases of the loaded scenes on active objects, in draw order: world-space ones in hierarchy order,
/// then screen-space ones by sorting order (hierarchy order breaking ties). Refilled each pass without allocating.
/// </summary>
internal sealed class CanvasList
{
    private readonly List<Canvas> _all = new(8);
    private readonly List<Canvas> _overlay = new(8);

    public int Count => _all.Count;
    public Canvas this[int index] => _all[index];

    public void Fill(World world)
    {
        _all.Clear();
        _overlay.Clear();
        var scenes = world.Scenes.LoadedScenes;
        for (int i = 0; i <= scenes.Count; i++)
        {
            var scene = i < scenes.Count ? scenes[i] : world.Scenes.PersistentScene;
            var roots = scene.RootObjects;
            for (int r = 0; r < roots.Count; r++) Find(roots[r]);
        }
        // Insertion sort: stable, and the list is short.
        for (int i = 1; i < _overlay.Count; i++)
        {
            var c = _overlay[i];
            int j = i - 1;
            while (j >= 0 && _overlay[j].SortingOrder > c.SortingOrder) { _overlay[j + 1] = _overlay[j]; j--; }
            _overlay[j + 1] = c;
        }
        _all.AddRange(_overlay);
    }

    private void Find(SceneObject obj)
    {
        if (!TreeWalk.Enters(obj)) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            // Nested canvases belong to this one's walk.
            if (canvas.RenderMode == RenderMode.WorldSpace) _all.Add(canvas);
            else _overlay.Add(canvas);
            return;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Find(children[i].SceneObject);
    }
}
