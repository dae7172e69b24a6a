namespace Vitrine.Engine.UI;

/// <summary>
/// The root canvases of the loaded scenes on active objects, in draw order: world-space ones in hierarchy order,
/// then screen-space ones by sorting order (hierarchy order breaking ties). The tree is walked for them only when
/// the world's hierarchy changed since the last walk; the order is worked out at every fill (a canvas's mode and
/// sorting order are its own settings), without allocating.
/// </summary>
internal sealed class CanvasList
{
    private readonly List<Canvas> _found = new(8);
    private readonly List<Canvas> _all = new(8);
    private readonly List<Canvas> _overlay = new(8);
    private int _foundAtVersion;
    private bool _walked;

    public int Count => _all.Count;
    public Canvas this[int index] => _all[index];

    public void Fill(World world)
    {
        int version = world.Objects.HierarchyVersion;
        if (!_walked || version != _foundAtVersion)
        {
            _found.Clear();
            var scenes = world.Scenes.LoadedScenes;
            for (int i = 0; i <= scenes.Count; i++)
            {
                var scene = i < scenes.Count ? scenes[i] : world.Scenes.PersistentScene;
                var roots = scene.RootObjects;
                for (int r = 0; r < roots.Count; r++) Find(roots[r]);
            }
            _foundAtVersion = version;
            _walked = true;
        }
        _all.Clear();
        _overlay.Clear();
        foreach (var canvas in _found)
        {
            if (canvas.RenderMode == RenderMode.WorldSpace) _all.Add(canvas);
            else _overlay.Add(canvas);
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
            _found.Add(canvas); // nested canvases belong to this one's walk
            return;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Find(children[i].SceneObject);
    }
}
