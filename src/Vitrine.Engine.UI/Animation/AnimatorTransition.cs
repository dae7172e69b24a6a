namespace Vitrine.Engine.UI;

/// <summary>
/// Moves the animator from state <see cref="From"/> ("*" or empty: any state other than the target) to state
/// <see cref="To"/> when <see cref="Trigger"/> is set, using the trigger up.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string From { get; set; } = "*";
    public string Trigger { get; set; } = "";
    public string To { get; set; } = "";
}
