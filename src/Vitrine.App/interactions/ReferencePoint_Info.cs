namespace Vitrine.App;

/// <summary>The reference point of a info button: binds the point's tests to its area and tells the registry.</summary>
public class ReferencePoint_Info : ReferencePoint_Base
{
    public InfoAreas infoArea;

    public override void OnSceneCheck() => ButtonOn3DPosition.instance?.Initialize3DButton(infoArea, this);

    public override void SetVisibility(bool isVisible)
    {
        base.SetVisibility(isVisible);
        ButtonOn3DPosition.instance?.ToggleVisibility(infoArea, isVisible);
    }

    public override void CheckAlpha()
    {
        base.CheckAlpha();
        ButtonOn3DPosition.instance?.SetAlpha(infoArea, alphaCheck);
    }
}
