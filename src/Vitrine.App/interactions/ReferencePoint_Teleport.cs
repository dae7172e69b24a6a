namespace Vitrine.App;

/// <summary>The reference point of a teleport button: binds the point's tests to its area and tells the registry.</summary>
public class ReferencePoint_Teleport : ReferencePoint_Base
{
    public TeleportAreas teleportPoint;

    public override void OnSceneCheck() => ButtonOn3DPosition.instance?.Initialize3DButton(teleportPoint, this);

    public override void SetVisibility(bool isVisible)
    {
        base.SetVisibility(isVisible);
        ButtonOn3DPosition.instance?.ToggleVisibility(teleportPoint, isVisible);
    }

    public override void CheckAlpha()
    {
        base.CheckAlpha();
        ButtonOn3DPosition.instance?.SetAlpha(teleportPoint, alphaCheck);
    }
}
