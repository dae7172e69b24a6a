using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>A group member that shows one picture when selected and another when not.</summary>
public class ButtonChange_Sprite : ButtonGroupElement
{
    public SceneObject? sprite_On;
    public SceneObject? sprite_Off;

    public override void SetState(bool isOn) => StateLooks.SwapPictures(sprite_On, sprite_Off, isOn);
}
