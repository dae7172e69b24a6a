namespace Vitrine.Engine.UI;

/// <summary>
/// Base of the controls: whether it takes input (its own flag and every canvas group above), and the tint of its
/// target graphic while pressed or disabled. Settings are stored as given while an object is still being built
/// (in a scene file or a template copy); the checks and notifications begin once it lives in a world.
/// </summary>
public abstract class Control : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state; its own graphic when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ControlColors Colors { get; set; } = ControlColors.Default;

    /// <summary>True while a press that began on the control is held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Its own flag, its enabled state and the interactable flag of every canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>True once the object lives in a world (not while a scene file or template copy is being built).</summary>
    protected bool IsLive => SceneObject.World != null;

    protected override void OnCreated()
    {
        if (TargetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    protected override void OnDisabled()
    {
        _pressed = false;
        ApplyTint();
    }

    protected override void OnAfterFrame() => ApplyTint();

    public virtual void OnPointerDown(PointerEvent data)
    {
        if (IsInteractable()) _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEvent data)
    {
        _pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        var colors = Colors;
        g.Tint = !IsInteractable() ? colors.Disabled : _pressed ? colors.Pressed : colors.Normal;
    }
}
