using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A control that sets the model scale of the stand-alone 3D view handler, optionally teleports it to a
/// viewpoint, and frees or locks the screen buttons to match: below life size the buttons are free and shown,
/// at life size (1) hidden and locked. Buttons are touched only where a part switcher shows that the scene has
/// them.
/// </summary>
public class scaleSetter : Component
{
    public float scaleValue = 1f;
    public Transform? placeToTeleport;

    public void SetScale(bool resetPos)
    {
        var parts = World.FindFirst<Toggle3DObjects>();
        if (parts != null)
        {
            parts.Toggle3D_Multiple(ToggleAreas.Complete);
            var registry = ButtonOn3DPosition.instance;
            if (registry != null)
            {
                if (scaleValue != 1f)
                {
                    registry.ToggleVisibilityLockAll(false);
                    registry.ToggleVisibilityAll(true);
                }
                else
                {
                    registry.ToggleVisibilityAll(false);
                    registry.ToggleVisibilityLockAll(true);
                }
            }
        }
        var handler = World.FindFirst<Handler3DTouch>();
        if (handler == null) return;
        handler.SetScale(scaleValue, resetPos);
        if (placeToTeleport != null) handler.TeleportToPosition(placeToTeleport);
    }
}
