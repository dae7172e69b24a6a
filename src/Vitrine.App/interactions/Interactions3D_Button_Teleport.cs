using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Takes the visitor into the model at life size, or back out (<see cref="endTeleportButton"/>): through the
/// content touch handler's navigation in the view scene (<see cref="usingArSystem"/>), or through the stand-alone
/// 3D view handler's scale and teleport. While inside, the other buttons' pins are hidden and locked.
/// </summary>
public class Interactions3D_Button_Teleport : Interactions3D_Button_Base
{
    /// <summary>Its area; also the viewpoint the content handler navigates to.</summary>
    public TeleportAreas myArea;

    /// <summary>The place to teleport to in the stand-alone 3D view.</summary>
    public Transform? placeToTeleport;

    /// <summary>Hide and lock the pins of every registry button while inside.</summary>
    public bool hideOtherInteractions = true;

    /// <summary>This button ends the teleport instead of starting one.</summary>
    public bool endTeleportButton;

    /// <summary>Act through the content touch handler instead of the stand-alone 3D view handler.</summary>
    public bool usingArSystem;

    public Handler3DTouch? handler3D { get; private set; }

    public override void DoInteraction()
    {
        base.DoInteraction();
        if (toggle3DObjects != null) toggle3DObjects.Toggle3D_Activate(!endTeleportButton);
        if (usingArSystem) handlerBase = World.FindFirst<Handler3DTouchBase>();
        else handler3D = World.FindFirst<Handler3DTouch>();
        var registry = ButtonOn3DPosition.instance;
        if (endTeleportButton)
        {
            if (hideOtherInteractions && registry != null)
            {
                registry.ToggleVisibilityLockAll(false);
                registry.ToggleVisibilityAll(true);
            }
            if (usingArSystem) handlerBase?.StopNavigation();
            else handler3D?.SetScale(handler3D.startingZoom_Model, true);
            return;
        }
        if (hideOtherInteractions && registry != null)
        {
            registry.ToggleVisibilityAll(false);
            registry.ToggleVisibilityLockAll(true);
        }
        if (usingArSystem) handlerBase?.NavigateContent((int)myArea);
        else if (handler3D != null)
        {
            handler3D.SetScale(1f, false);
            if (placeToTeleport != null) handler3D.TeleportToPosition(placeToTeleport);
        }
    }

    public override int GetEnumValue() => (int)myArea;
}
