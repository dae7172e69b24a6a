using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Switches the model's parts for the toggle buttons: by area (<see cref="Toggle3D_Multiple"/>: the tower area
/// hides the first part, every other area shows them all), all flipped (<see cref="Toggle3D_Single"/>), or all
/// on or off (<see cref="Toggle3D_Activate"/>). With <see cref="peelByArea"/> the areas open the model layer by
/// layer instead: each area hides the parts up to its own number.
/// </summary>
public class Toggle3DObjects : Component
{
    /// <summary>The model parts the toggle buttons switch.</summary>
    public SceneObject[] objectsToToggle = [];

    /// <summary>
    /// Let every area cut the model open, not only the tower: part i is shown when i is above the area's number
    /// (<see cref="ToggleAreas.Complete"/> -1 shows all, <see cref="ToggleAreas.Tower"/> 0 hides the first part,
    /// <see cref="ToggleAreas.Floor2"/> the first two, <see cref="ToggleAreas.Floor1"/> the first three). Off by
    /// default: the tower hides the first part and every other area shows them all. The house lists its parts
    /// from the top (tower, roof, upper floor) so that each area opens the model down to the storey it names.
    /// </summary>
    public bool peelByArea;

    /// <summary>After a single toggle: whether the first part is active.</summary>
    public bool isToggledOn { get; private set; }

    protected override void OnFirstFrame() => Toggle3D_Multiple(ToggleAreas.Complete);

    /// <summary>Part i is active when i is above the area's limit: 0 for the tower, -1 for every other area (or the area's number, <see cref="peelByArea"/>).</summary>
    public void Toggle3D_Multiple(ToggleAreas myArea)
    {
        int limit = peelByArea ? (int)myArea : myArea == ToggleAreas.Tower ? 0 : -1;
        for (int i = 0; i < objectsToToggle.Length; i++)
            objectsToToggle[i]?.SetActive(i > limit);
    }

    /// <summary>Flips every part; the area is not used.</summary>
    public void Toggle3D_Single(ToggleAreas myArea)
    {
        foreach (var part in objectsToToggle)
            part?.SetActive(!part.ActiveInHierarchy);
        isToggledOn = objectsToToggle.Length > 0 && objectsToToggle[0] != null && objectsToToggle[0].ActiveInHierarchy;
    }

    public void Toggle3D_Activate(bool _active)
    {
        foreach (var part in objectsToToggle) part?.SetActive(_active);
    }

    public bool GetActiveState() => isToggledOn;
}
