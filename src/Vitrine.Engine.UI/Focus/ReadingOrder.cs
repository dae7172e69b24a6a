using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// The controls a tap could reach this frame, in reading order: rows from the top of the screen down, each row
/// from left to right (a control whose centre lies within the height of a row's first control belongs to that
/// row); a scroll list is read as one block where it shows, its items in their own rows inside it. Filled from
/// the frame's raycast targets, into lists kept from one fill to the next.
/// </summary>
internal sealed class ReadingOrder
{
    internal struct Entry
    {
        public Component Control;
        public Rect Bounds;
        public ScrollView? List;
        /// <summary>Where the entry is read: its list's viewport, or its own bounds outside a list.</summary>
        public Rect Block;
        public int Row;
    }

    private readonly List<Entry> _entries = new(32);

    public int Count => _entries.Count;
    public Entry this[int index] => _entries[index];

    public int IndexOf(Component control)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].Control, control)) return i;
        return -1;
    }

    /// <summary>A control the focus can land on: a click handler that takes input now.</summary>
    public static bool TakesClicks(Component c) =>
        !c.IsDestroyed && c is IPointerClickHandler && c.IsActiveAndEnabled && (c is not Control control || control.IsInteractable());

    public void Gather(UISystem ui)
    {
        _entries.Clear();
        var targets = ui.CurrentTargets;
        for (int i = 0; i < targets.Count; i++)
        {
            var control = Owner(targets[i].Graphic.SceneObject);
            if (control == null || IndexOf(control) >= 0) continue;
            if (!IsReachable(ui, control, out var bounds)) continue;
            var list = ListOf(control);
            var block = list?.ViewScreenBounds() ?? bounds;
            _entries.Add(new Entry { Control = control, Bounds = bounds, List = list, Block = block });
        }
        Sort();
    }

    /// <summary>The click control a graphic belongs to: the nearest one at or above it, if it takes clicks now.</summary>
    private static Component? Owner(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerClickHandler) return TakesClicks(components[i]) ? components[i] : null;
        }
        return null;
    }

    private static ScrollView? ListOf(Component control)
    {
        for (var t = control.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } list) return list;
        return null;
    }

    /// <summary>
    /// True when a tap at the control's centre would land on it (or, for an item of a scroll list scrolled out of
    /// view, on the list where it would come into view): nothing drawn over it takes the tap.
    /// </summary>
    public bool IsReachable(UISystem ui, Component control, out Rect bounds)
    {
        bounds = default;
        var rect = control.GetComponent<ScreenRect>();
        if (rect == null || !control.SceneObject.ActiveInHierarchy) return false;
        bounds = rect.ScreenBounds;
        if (!(bounds.Width > 0f && bounds.Height > 0f)) return false;
        var point = bounds.Center;
        var owner = control.SceneObject;
        var list = ListOf(control);
        if (list != null && list.ViewScreenBounds() is { } view && !view.Contains(point))
        {
            // Scrolled away: the list must be on top where the item would come in.
            point = Vector2.Clamp(point, new Vector2(view.X + 1f, view.Y + 1f), new Vector2(view.XMax - 1f, view.YMax - 1f));
            owner = list.SceneObject;
        }
        var hit = ui.RaycastNow(point);
        return hit != null && IsAtOrUnder(hit.SceneObject, owner);
    }

    private static bool IsAtOrUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// The entry an arrow key leads to from entry <paramref name="from"/>, or -1: up and down go to the nearest
    /// control (across) of the row above or below, left and right to the control before or after in reading order.
    /// </summary>
    public int Step(int from, InterfaceKey key)
    {
        var at = _entries[from];
        switch (key)
        {
            case InterfaceKey.Left:
                return from > 0 ? from - 1 : -1;
            case InterfaceKey.Right:
                return from + 1 < _entries.Count ? from + 1 : -1;
            case InterfaceKey.Up:
            case InterfaceKey.Down:
            {
                int row = at.Row + (key == InterfaceKey.Up ? -1 : 1), best = -1;
                float bestDx = float.MaxValue;
                for (int i = 0; i < _entries.Count; i++)
                {
                    if (_entries[i].Row != row) continue;
                    float dx = MathF.Abs(_entries[i].Bounds.Center.X - at.Bounds.Center.X);
                    if (dx < bestDx) { best = i; bestDx = dx; }
                }
                return best;
            }
            default:
                return -1;
        }
    }

    // Rows from the top of the screen down, each from left to right (y grows upwards). A scroll list is read
    // where its viewport is, as one block, and its items in their own order inside it, so items scrolled out of
    // view come in the list's turn, not wherever they lie off screen. Insertion sorts: the lists are short,
    // stable and allocate nothing.
    private void Sort()
    {
        for (int i = 1; i < _entries.Count; i++)
        {
            var e = _entries[i];
            int j = i - 1;
            while (j >= 0 && ComesAfter(_entries[j], e)) { _entries[j + 1] = _entries[j]; j--; }
            _entries[j + 1] = e;
        }
        int start = 0, row = 0;
        while (start < _entries.Count)
        {
            var first = _entries[start];
            int end = start + 1;
            while (end < _entries.Count && ReferenceEquals(_entries[end].List, first.List) &&
                   _entries[end].Bounds.Center.Y >= first.Bounds.Y && _entries[end].Bounds.Center.Y <= first.Bounds.YMax) end++;
            for (int i = start + 1; i < end; i++)
            {
                var e = _entries[i];
                int j = i - 1;
                while (j >= start && _entries[j].Bounds.X > e.Bounds.X) { _entries[j + 1] = _entries[j]; j--; }
                _entries[j + 1] = e;
            }
            for (int i = start; i < end; i++)
            {
                var e = _entries[i];
                e.Row = row;
                _entries[i] = e;
            }
            row++;
            start = end;
        }
    }

    private static bool ComesAfter(in Entry a, in Entry b)
    {
        float aTop = a.Block.YMax, bTop = b.Block.YMax;
        if (aTop != bTop) return aTop < bTop;
        if (!ReferenceEquals(a.List, b.List)) return a.Block.X > b.Block.X;
        return a.Bounds.YMax < b.Bounds.YMax;
    }
}
