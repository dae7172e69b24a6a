using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// The screen buttons of one content scene: a canvas object whose children are the buttons. At creation it lists
/// every button below it (inactive ones too, in hierarchy order) and sorts them by kind; its canvas group hides
/// them all at once until the registry shows it.
/// </summary>
public class Interactions3D_Container : Component
{
    /// <summary>
    /// The build index of the scene this container serves when that scene is not one of the content scenes 2 to 4
    /// (whose containers are fixed by their place in the registry's list). -1, the default: by its place only.
    /// </summary>
    public int sceneIndex = -1;

    public Interactions3D_Button_Base[] buttons3D { get; private set; } = [];
    public Interactions3D_Button_Base[] buttons3D_Toggles { get; private set; } = [];
    public Interactions3D_Button_Base[] buttons3D_Teleports { get; private set; } = [];
    public Interactions3D_Button_Base[] buttons3D_Infos { get; private set; } = [];
    public List<Transform> buttons3D_Transforms { get; private set; } = new();

    public CanvasGroup? canvasGroup { get; private set; }

    protected override void OnCreated()
    {
        var all = SceneObject.GetComponentsInChildren<Interactions3D_Button_Base>(includeInactive: true);
        var toggles = new List<Interactions3D_Button_Base>();
        var teleports = new List<Interactions3D_Button_Base>();
        var infos = new List<Interactions3D_Button_Base>();
        var transforms = new List<Transform>(all.Count);
        foreach (var button in all)
        {
            var obj = button.SceneObject;
            if (obj.GetComponent<Interactions3D_Button_Info>() != null) infos.Add(button);
            else if (obj.GetComponent<Interactions3D_Button_Teleport>() != null) teleports.Add(button);
            else if (obj.GetComponent<Interactions3D_Button_Toggle>() != null) toggles.Add(button);
            transforms.Add(button.Transform);
        }
        buttons3D = all.ToArray();
        buttons3D_Toggles = toggles.ToArray();
        buttons3D_Teleports = teleports.ToArray();
        buttons3D_Infos = infos.ToArray();
        buttons3D_Transforms = transforms;
        canvasGroup = GetComponent<CanvasGroup>();
        SetShown(false);
    }

    /// <summary>
    /// Hides every button and lets them follow nothing. A hidden container takes no taps either: its buttons stay
    /// where they last were, unseen, and must not answer a finger there.
    /// </summary>
    public void Hide()
    {
        SetShown(false);
        foreach (var button in buttons3D)
            if (button != null) button.ResetRefPoint();
    }

    public void Show() => SetShown(true);

    private void SetShown(bool shown)
    {
        if (canvasGroup == null) return;
        canvasGroup.Alpha = shown ? 1f : 0f;
        canvasGroup.Interactable = shown;
        canvasGroup.BlocksRaycasts = shown;
    }
}
