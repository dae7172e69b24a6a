namespace Vitrine.Engine.UI;

/// <summary>
/// A named state of an <see cref="Animator"/>: on entering it, <see cref="ShowChild"/> (a child of the animator's
/// object, by name) is activated and the children other states show are deactivated; its tweens then run.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    /// <summary>The name of a child of the animator's object shown in this state; empty to leave the children alone.</summary>
    public string ShowChild { get; set; } = "";

    public List<AnimatorTween> Tweens { get; set; } = new();
}
