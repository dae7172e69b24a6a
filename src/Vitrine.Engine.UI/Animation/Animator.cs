using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// A small state machine for animated panels and hints. Triggers are set and reset by name; after the frame's
/// per-frame steps the first transition out of the current state whose trigger is set is taken, using the trigger
/// up (one transition a frame). A trigger no transition takes stays set until one does or it is reset. Entering a
/// state shows its child and restarts its tweens; leaving it puts position tweens' targets back where they were.
/// Switching the object off leaves its state: switched on again it starts from the default state.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _timeInState;
    private readonly List<Vector3> _basePositions = new();

    public List<AnimatorState> States { get; set; } = new();
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>The state entered at start; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";

    public float Speed { get; set; } = 1f;

    public string CurrentState => _current?.Name ?? "";

    public float TimeInState => _timeInState;

    /// <summary>Raised with the trigger's name each time one is set (tests and tools watch it).</summary>
    public event Action<string>? TriggerSet;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        TriggerSet?.Invoke(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True while the trigger is set and not yet used up.</summary>
    public bool GetTrigger(string name) => _triggers.Contains(name);

    /// <summary>Enters a state by name at once; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName)
    {
        var state = Find(stateName);
        if (state == null)
        {
            World.Log.Warning($"Animator '{SceneObject.Path}' has no state '{stateName}'.");
            return;
        }
        Enter(state);
    }

    protected override void OnEnabled()
    {
        // A shown object starts over from its default state; triggers set while it was hidden are dropped, so a
        // "Close" sent to a panel that was already switched off does not close it again when it is next shown.
        _triggers.Clear();
        var first = DefaultState.Length > 0 ? Find(DefaultState) : null;
        first ??= States.Count > 0 ? States[0] : null;
        if (first != null) Enter(first);
    }

    protected override void OnDisabled()
    {
        if (_current != null) RestorePositions(_current);
        _current = null;
    }

    protected override void OnAfterFrame()
    {
        if (_current == null) return;
        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            bool fromAny = t.From.Length == 0 || t.From == "*";
            if (fromAny ? t.To == _current.Name : t.From != _current.Name) continue;
            if (!_triggers.Remove(t.Trigger)) continue;
            var target = Find(t.To);
            if (target != null) { Enter(target); return; }
        }
        _timeInState += World.Time.DeltaTime * Speed;
        Apply(_current);
    }

    private AnimatorState? Find(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return States[i];
        return null;
    }

    private void Enter(AnimatorState state)
    {
        if (_current != null) RestorePositions(_current);
        _current = state;
        _timeInState = 0f;
        if (state.ShowChild.Length > 0)
        {
            for (int i = 0; i < States.Count; i++)
            {
                var other = States[i].ShowChild;
                if (other.Length == 0 || other == state.ShowChild) continue;
                Transform.Find(other)?.SceneObject.SetActive(false);
            }
            var shown = Transform.Find(state.ShowChild);
            if (shown == null) World.Log.Warning($"Animator '{SceneObject.Path}' state '{state.Name}' shows '{state.ShowChild}', which is not a child.");
            else shown.SceneObject.SetActive(true);
        }
        _basePositions.Clear();
        foreach (var tween in state.Tweens) _basePositions.Add(Position(TargetOf(tween)));
        Apply(state);
    }

    private void Apply(AnimatorState state)
    {
        for (int i = 0; i < state.Tweens.Count; i++)
        {
            var tween = state.Tweens[i];
            var target = TargetOf(tween);
            if (target == null) continue;
            var value = Vector3.Lerp(tween.From, tween.To, tween.Progress(_timeInState));
            switch (tween.Property)
            {
                case TweenProperty.Position:
                    SetPosition(target, _basePositions[i] + value);
                    break;
                case TweenProperty.Scale:
                    target.Transform.LocalScale = value;
                    break;
                case TweenProperty.Alpha:
                    SetAlpha(target, value.X);
                    break;
                case TweenProperty.Value:
                    target.GetComponent<IAnimatedValue>()?.SetAnimatedValue(value.X);
                    break;
            }
        }
    }

    private void RestorePositions(AnimatorState state)
    {
        for (int i = 0; i < state.Tweens.Count && i < _basePositions.Count; i++)
        {
            var tween = state.Tweens[i];
            if (tween.Property == TweenProperty.Position && TargetOf(tween) is { } target) SetPosition(target, _basePositions[i]);
        }
    }

    private SceneObject? TargetOf(AnimatorTween tween) => tween.Target != null ? tween.Target : SceneObject;

    private static Vector3 Position(SceneObject? obj)
    {
        if (obj == null) return Vector3.Zero;
        var rect = obj.GetComponent<ScreenRect>();
        return rect != null && rect.ParentRect != null ? new Vector3(rect.AnchoredPosition, 0f) : obj.Transform.LocalPosition;
    }

    private static void SetPosition(SceneObject obj, Vector3 p)
    {
        var rect = obj.GetComponent<ScreenRect>();
        if (rect != null && rect.ParentRect != null) rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else obj.Transform.LocalPosition = p;
    }

    private static void SetAlpha(SceneObject obj, float alpha)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null) { group.Alpha = alpha; return; }
        var graphic = obj.GetComponent<Graphic>();
        if (graphic != null) graphic.Color = graphic.Color with { A = Math.Clamp(alpha, 0f, 1f) };
    }
}
