namespace Vitrine.App;

/// <summary>The reference point of a toggle button: binds the point's tests to its area and tells the registry.</summary>
public class ReferencePoint_Toggle : ReferencePoint_Base
{
    public ToggleAreas sceneTypes;

    public override void OnSceneCheck() => ButtonOn3DPosition.instance?.Initialize3DButton(sceneTypes, this);

    public override void SetVisibility(bool isVisible)
    {
        base.SetVisibility(isVisible);
        ButtonOn3DPosition.instance?.ToggleVisibility(sceneTypes, isVisible);
    }

    public override void CheckAlpha()
    {
        base.CheckAlpha();
        ButtonOn3DPosition.instance?.SetAlpha(sceneTypes, alphaCheck);
    }
}
