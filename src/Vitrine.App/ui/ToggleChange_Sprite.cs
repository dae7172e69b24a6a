using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>Shows one picture while its toggle is on and another while it is off.</summary>
public class ToggleChange_Sprite : ToggleChange_Base
{
    public SceneObject? sprite_On;
    public SceneObject? sprite_Off;

    public override void OnToggle(bool isOn) => StateLooks.SwapPictures(sprite_On, sprite_Off, isOn);
}
