using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// Keyboard access to the interface. Tab and Shift+Tab move the focus through the controls a tap could reach
/// now, in reading order (<see cref="ReadingOrder"/>): the interactable click controls whose own graphic is
/// the topmost hit at their centre, so a dialog or an open panel over others keeps the focus to itself. Enter
/// or Space presses the focused control as a click does. While the ring shows, the arrows move the focus up and
/// down a row or along the order (<see cref="ArrowsMoveFocus"/>); a scroll list scrolls to show the control
/// that takes the focus. The focus
/// ring is drawn from the first key on and hidden by the next touch, so a visitor using a finger or a mouse
/// never sees it. Idle frames cost one raycast while the ring shows, nothing otherwise, and allocate nothing.
/// </summary>
public sealed class FocusNavigator : IFrameSystem
{
    /// <summary>The ring's colour: amber, seen on the dark and the light panels alike.</summary>
    public static readonly Color RingColor = new(1f, 0.70f, 0.05f, 1f);

    /// <summary>A thin dark edge inside the amber, so the ring also stands out on amber or white.</summary>
    public static readonly Color RingEdgeColor = new(0.08f, 0.08f, 0.10f, 0.9f);

    private readonly World _world;
    private readonly UISystem _ui;
    private readonly ReadingOrder _order = new();
    private readonly PointerEvent _press = new();
    private Component? _focused;

    internal FocusNavigator(World world, UISystem ui)
    {
        _world = world;
        _ui = ui;
    }

    /// <summary>The world's focus navigator, or null when the interface toolkit is not installed.</summary>
    public static FocusNavigator? Of(World world) => world.GetSystem<FocusNavigator>();

    /// <summary>The control that has the focus (a button, a toggle: a click handler), or null.</summary>
    public Component? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>
    /// Whether the arrows move the focus (on by default); a screen that gives the arrows a meaning of their own,
    /// such as a picture gallery paging with left and right, switches it off while it shows.
    /// </summary>
    public bool ArrowsMoveFocus { get; set; } = true;

    /// <summary>True while the ring is drawn: from a key press to the next touch.</summary>
    public bool RingVisible { get; private set; }

    void IFrameSystem.OnFrame(World world)
    {
        var touches = world.Input.Touches;
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].Phase == TouchPhase.Began) { Hide(); break; }

        var keys = world.Input.KeyPresses;
        if (RingVisible && !Reachable(Focused, out _))
        {
            // What had the focus went away (its panel closed, the scene changed): the new screen's first control takes it.
            _focused = null;
            if (keys.Length == 0)
            {
                _order.Gather(_ui);
                FocusAt(0);
            }
        }
        for (int i = 0; i < keys.Length; i++) Handle(keys[i]);
    }

    void IFrameSystem.OnAfterFrame(World world) { }

    /// <summary>Takes the focus away and hides the ring.</summary>
    public void Hide()
    {
        RingVisible = false;
        _focused = null;
    }

    /// <summary>Gives the focus to a control and shows the ring (a control no tap could reach now is refused: false).</summary>
    public bool Focus(Component control)
    {
        if (!Reachable(control, out _)) return false;
        SetFocus(control);
        return true;
    }

    private void Handle(InterfaceKey key)
    {
        _order.Gather(_ui);
        int at = _focused == null ? -1 : _order.IndexOf(_focused);
        switch (key)
        {
            case InterfaceKey.Tab:
                FocusAt(at < 0 ? 0 : (at + 1) % Math.Max(1, _order.Count));
                break;
            case InterfaceKey.ShiftTab:
                FocusAt(at <= 0 ? _order.Count - 1 : at - 1);
                break;
            case InterfaceKey.Enter:
            case InterfaceKey.Space:
                if (RingVisible && at >= 0) Press(_order[at].Control);
                break;
            default:
                if (ArrowsMoveFocus && RingVisible && at >= 0)
                {
                    int next = _order.Step(at, key);
                    if (next >= 0) FocusAt(next);
                }
                break;
        }
    }

    private void FocusAt(int index)
    {
        RingVisible = true;
        if ((uint)index >= (uint)_order.Count) return;
        SetFocus(_order[index].Control);
    }

    private void SetFocus(Component control)
    {
        _focused = control;
        RingVisible = true;
        var rect = control.GetComponent<ScreenRect>();
        for (var t = control.Transform.Parent; t != null && rect != null; t = t.Parent)
        {
            var list = t.SceneObject.GetComponent<ScrollView>();
            if (list == null || !list.IsActiveAndEnabled) continue;
            list.BringIntoView(rect);
            break;
        }
    }

    private void Press(Component control)
    {
        var rect = control.GetComponent<ScreenRect>();
        var centre = rect?.ScreenCenter ?? Vector2.Zero;
        _press.Reset(-1, centre);
        _press.Hit = control.GetComponent<Graphic>();
        _press.PointerPress = control.SceneObject;
        _press.EligibleForClick = true;
        EventDispatch.Send<IPointerClickHandler>(_world, control.SceneObject, _press, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>True when a tap could reach the control now: it takes clicks, and its own graphic is on top where it shows.</summary>
    private bool Reachable(Component? control, out Rect bounds)
    {
        bounds = default;
        if (control == null || !ReadingOrder.TakesClicks(control)) return false;
        return _order.IsReachable(_ui, control, out bounds);
    }

    /// <summary>Adds the ring round the focused control to the draw list, on top of everything the interface draws.</summary>
    internal void AppendRing(List<UIDrawItem> items)
    {
        var control = Focused;
        if (!RingVisible || control == null || !control.SceneObject.ActiveInHierarchy) return;
        var rect = control.GetComponent<ScreenRect>();
        var canvas = rect?.Canvas?.RootCanvas;
        var graphic = control.GetComponent<Graphic>();
        if (rect == null || canvas == null || graphic == null) return;
        var b = rect.ScreenBounds;
        if (b.Width <= 0f || b.Height <= 0f) return;
        float w = MathF.Max(3f, MathF.Round(MathF.Min(_world.Screen.Width, _world.Screen.Height) / 120f));
        var outer = new Rect(b.X - w, b.Y - w, b.Width + 2f * w, b.Height + 2f * w);
        Frame(items, outer, w, RingColor, canvas, graphic);
        Frame(items, b, MathF.Max(1f, w / 3f), RingEdgeColor, canvas, graphic);
    }

    private static void Frame(List<UIDrawItem> items, Rect r, float w, Color color, Canvas canvas, Graphic source)
    {
        Bar(items, new Rect(r.X, r.YMax - w, r.Width, w), color, canvas, source);
        Bar(items, new Rect(r.X, r.Y, r.Width, w), color, canvas, source);
        Bar(items, new Rect(r.X, r.Y + w, w, r.Height - 2f * w), color, canvas, source);
        Bar(items, new Rect(r.XMax - w, r.Y + w, w, r.Height - 2f * w), color, canvas, source);
    }

    private static void Bar(List<UIDrawItem> items, Rect r, Color color, Canvas canvas, Graphic source) => items.Add(new UIDrawItem
    {
        Kind = UIDrawKind.Image,
        Source = source,
        Canvas = canvas,
        ScreenBounds = r,
        LocalRect = new Rect(0f, 0f, r.Width, r.Height),
        LocalToWorld = Matrix4x4.CreateTranslation(r.X, r.Y, 0f),
        RotationOrigin = new Vector2(r.X, r.Y),
        Color = color,
    });
}
