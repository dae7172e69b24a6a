namespace Vitrine.Engine.UI;

/// <summary>
/// One call of a call list as a scene file writes it:
/// <c>{ "target": {"ref": "Canvas/Panel"}, "component": "CanvasGroupFader", "method": "DoFadeIn", "argument": true }</c>.
/// The component is named by its class ("" or "SceneObject" for the object itself, for <c>SetActive</c>); the
/// method is a public method of it, or a property with a public setter. The argument is a bool, a whole number,
/// a number or a string, converted to the method's parameter (numbers and names reach enum parameters too);
/// with <see cref="PassValue"/> the control's own value (a toggle's on state, a slider's value) is passed instead.
/// </summary>
[Serializable]
public sealed class WiredCall
{
    public SceneObject? Target { get; set; }
    public string Component { get; set; } = "";
    public string Method { get; set; } = "";
    public object? Argument { get; set; }
    public bool PassValue { get; set; }

    // What the names resolved to, kept until the target changes or goes.
    [NonSerialized] private BoundCall? _bound;
    [NonSerialized] private string? _problem;
    [NonSerialized] private SceneObject? _resolvedFor;
    [NonSerialized] private Type? _resolvedValueType;

    /// <summary>A readable name for log lines: "Canvas/Panel: CanvasGroupFader.DoFadeIn".</summary>
    public override string ToString() =>
        $"{(Target == null ? "(no target)" : Target.Path)}: {(Component.Length == 0 ? "SceneObject" : Component)}.{Method}";

    /// <summary>Runs the call with the control's value (used only with <see cref="PassValue"/>); false, with the reason, when it cannot run.</summary>
    internal bool TryInvoke<T>(T value, bool hasValue, out string? problem)
    {
        if (!ReferenceEquals(_resolvedFor, Target) || (_resolvedFor != null && _resolvedFor.IsDestroyed) ||
            (_bound != null && _bound.TargetGone) || _resolvedValueType != typeof(T))
        {
            _resolvedFor = Target;
            _resolvedValueType = typeof(T);
            _bound = CallBinder.Bind(this, hasValue ? typeof(T) : null, out _problem);
        }
        problem = _problem;
        if (_bound == null) return false;
        _bound.Invoke(value);
        return true;
    }
}
