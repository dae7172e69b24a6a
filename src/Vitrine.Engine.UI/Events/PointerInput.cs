using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// Turns the frame's touches into pointer notifications. A press goes to the pointer-down handler under the finger
/// (or, without one, the click handler); moving past <see cref="DragThreshold"/> pixels begins a drag on the drag
/// handler under the press, which takes the press over when it is another object (a button inside a scroll view
/// does not click after the view was dragged). Release sends pointer-up to the pressed object, a click when the
/// finger is still over the same click handler, and end-drag. A finger no source reports any more is cancelled.
/// </summary>
internal sealed class PointerInput
{
    private sealed class Pointer
    {
        public readonly PointerEvent Data = new();
        public bool Active;   // between press and release
        public bool Seen;     // reported this frame
        public bool Over;     // over a raycast target this frame
    }

    private readonly World _world;
    private readonly InterfaceRaycaster _raycaster;
    private readonly Dictionary<int, Pointer> _pointers = new();
    private readonly Stack<Pointer> _spare = new();
    private readonly List<int> _gone = new();

    public PointerInput(World world, InterfaceRaycaster raycaster)
    {
        _world = world;
        _raycaster = raycaster;
    }

    public float DragThreshold { get; set; } = 10f;

    public bool IsOver(int pointerId) => _pointers.TryGetValue(pointerId, out var p) && p.Over;

    public void Process(ReadOnlySpan<Touch> touches)
    {
        foreach (var p in _pointers.Values) p.Seen = false;
        for (int i = 0; i < touches.Length; i++) Handle(touches[i]);

        _gone.Clear();
        foreach (var (id, p) in _pointers)
            if (!p.Seen) _gone.Add(id);
        foreach (var id in _gone)
        {
            var p = _pointers[id];
            if (p.Active) Release(p.Data, canceled: true);
            _pointers.Remove(id);
            // A spare keeps nothing of its last touch: what it pressed may belong to a scene that goes next.
            p.Data.Reset(0, Vector2.Zero);
            _spare.Push(p);
        }
    }

    private void Handle(in Touch touch)
    {
        if (!_pointers.TryGetValue(touch.FingerId, out var p))
        {
            p = _spare.Count > 0 ? _spare.Pop() : new Pointer();
            p.Active = false;
            _pointers[touch.FingerId] = p;
        }
        p.Seen = true;
        var data = p.Data;
        var hit = _raycaster.Raycast(touch.Position, out var camera);
        p.Over = hit != null;

        if (touch.Phase == TouchPhase.Began)
        {
            if (p.Active) Release(data, canceled: true);
            data.Reset(touch.FingerId, touch.Position);
            data.Hit = hit;
            data.EventCamera = camera;
            p.Active = true;
            Press(data);
            return;
        }
        if (!p.Active) return; // a finger that went down before the interface was listening

        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        data.Hit = hit;
        if (data.Delta != Vector2.Zero) Move(data);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(data, canceled: touch.Phase == TouchPhase.Canceled);
            p.Active = false;
        }
    }

    private void Press(PointerEvent data)
    {
        var under = data.Hit?.SceneObject;
        data.EligibleForClick = true;
        var down = EventDispatch.Find<IPointerDownHandler>(under);
        EventDispatch.Send<IPointerDownHandler>(_world, down, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = down ?? EventDispatch.Find<IPointerClickHandler>(under);
        data.PointerDrag = EventDispatch.Find<IDragHandler>(under);
    }

    private void Move(PointerEvent data)
    {
        if (data.PointerDrag == null) return; // a destroyed drag target reads as none
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            EventDispatch.Send<IBeginDragHandler>(_world, data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                EventDispatch.Send<IPointerUpHandler>(_world, data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        if (data.Dragging)
            EventDispatch.Send<IDragHandler>(_world, data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEvent data, bool canceled)
    {
        var press = data.PointerPress;
        if (press != null)
        {
            EventDispatch.Send<IPointerUpHandler>(_world, press, data, static (h, d) => h.OnPointerUp(d));
            var clickHere = EventDispatch.Find<IPointerClickHandler>(data.Hit?.SceneObject);
            if (!canceled && data.EligibleForClick && clickHere != null && clickHere == EventDispatch.Find<IPointerClickHandler>(press))
                EventDispatch.Send<IPointerClickHandler>(_world, clickHere, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag != null)
            EventDispatch.Send<IEndDragHandler>(_world, data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }
}
