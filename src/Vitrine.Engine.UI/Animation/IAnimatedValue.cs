namespace Vitrine.Engine.UI;

/// <summary>
/// A component with one number an animator may drive (<see cref="TweenProperty.Value"/>): a dissolve amount, a
/// fill. The animator calls <see cref="SetAnimatedValue"/> with the tween's value each frame it runs.
/// </summary>
public interface IAnimatedValue
{
    void SetAnimatedValue(float value);
}
