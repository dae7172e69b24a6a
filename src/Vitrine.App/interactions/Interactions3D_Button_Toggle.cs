namespace Vitrine.App;

/// <summary>
/// Switches parts of the model through <see cref="Toggle3DObjects"/>, and hides and locks the teleport buttons of
/// areas 04 and 05 while the parts are off (those viewpoints are inside the parts), freeing them when back on.
/// </summary>
public class Interactions3D_Button_Toggle : Interactions3D_Button_Base
{
    public ToggleAreas myArea;

    /// <summary>Flip every part (true) or show the parts of the area (false).</summary>
    public bool toggleSingle;

    public override void DoInteraction()
    {
        base.DoInteraction();
        var parts = toggle3DObjects;
        if (parts == null)
        {
            World.Log.Warning($"{Name}: no Toggle3DObjects in the loaded scenes; the toggle does nothing");
            return;
        }
        if (toggleSingle) parts.Toggle3D_Single(myArea);
        else parts.Toggle3D_Multiple(myArea);
        bool on = parts.isToggledOn;
        World.Log.Info("DOInteraction " + (on ? "True" : "False"));
        var registry = ButtonOn3DPosition.instance;
        if (registry == null) return;
        // Switching on, the show meets the lock still set and is ignored; the point's next visibility call shows it.
        registry.ToggleVisibility(TeleportAreas.Teleport04, on);
        registry.ToggleVisibilityLock(TeleportAreas.Teleport04, !on);
        registry.ToggleVisibility(TeleportAreas.Teleport05, on);
        registry.ToggleVisibilityLock(TeleportAreas.Teleport05, !on);
    }

    public override int GetEnumValue() => (int)myArea;
}
