namespace Vitrine.Engine.UI;

/// <summary>
/// Clicks when released over itself after a press on itself, if interactable. <see cref="OnClick"/> holds the
/// calls wired in the scene and the handlers added in code; <c>OnClick.Invoke()</c> raises the click from code
/// exactly as a click does, and <see cref="Press"/> does so only when the button would take a tap.
/// </summary>
public sealed class Button : Control, IPointerClickHandler
{
    public CallList OnClick { get; set; } = new();

    public void OnPointerClick(PointerEvent data)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Clicks as a tap would: nothing when the button is off or not interactable.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
