using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A group member that swaps its pictures and then restyles its caption when selected: the caption kind with
/// pictures, whose selected colour is white unless set.
/// </summary>
public class ButtonChange_SpriteAndLabel : ButtonChange_Label
{
    public SceneObject? sprite_On;
    public SceneObject? sprite_Off;

    public ButtonChange_SpriteAndLabel() => selectedColor = Color.White;

    public override void SetState(bool isOn)
    {
        StateLooks.SwapPictures(sprite_On, sprite_Off, isOn);
        base.SetState(isOn);
    }
}
