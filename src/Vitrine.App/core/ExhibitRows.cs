using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Fills a list with one row per exhibit of the exhibit list (<see cref="ExhibitCatalogue"/>): copies of
/// <see cref="rowTemplate"/> (an inactive object of the scene, wired as the scene needs), placed beside it and
/// named by the exhibit's id, so a layout group on their parent arranges them. In each copy it writes the
/// exhibit into the design's components: <see cref="SceneLoader_Aux"/> gets the exhibit's floor scene when it
/// enters the ground-plane scene and its view scene otherwise; <see cref="SceneLoader_ARAux"/> and
/// <see cref="SceneSelector_Aux"/> the floor scene; <see cref="ContentLoaderBttn"/> the view scene;
/// <see cref="GalleryButton"/> the exhibit's picture; a button's wired <c>Set3D</c> and <c>SetModel</c> calls
/// the row's number; an image named by <see cref="pictureImage"/> the exhibit's card picture, which the build
/// renders from its model (resources/generated/cards/ID.jpg). It also hands the rows to the list's controllers: the quit panel's buttons, the 3D
/// selector's scenes and the floor marker's footprints (copies of <see cref="footprintTemplate"/> sized from the
/// exhibit's model).
/// </summary>
public class ExhibitRows : Component
{
    /// <summary>The row to copy, inactive; its copies go beside it, and it is removed once they are made.</summary>
    public SceneObject? rowTemplate;

    /// <summary>Path, inside a row, of the label that shows the exhibit's name ("" for the row itself).</summary>
    public string nameLabel = "Label";

    /// <summary>Path, inside a row, of the label that shows the line about the exhibit; empty for none.</summary>
    public string aboutLabel = "";

    /// <summary>Path, inside a row, of the image that shows the exhibit's card picture; empty for none.</summary>
    public string pictureImage = "";

    /// <summary>Resource folder of the card pictures, one per exhibit id (made by the build from the exhibits' models).</summary>
    public string pictureFolder = "generated/cards/";

    /// <summary>Only exhibits with a picture whose key does not start with this get a row (the gallery's series buttons); empty lists every exhibit.</summary>
    public string picturesNotUnder = "";

    /// <summary>Only exhibits with a picture get a row.</summary>
    public bool picturesOnly;

    public QuitPanelController? quitPanel;
    public Select3DController? choice;
    public MarkerController_EX? marker;

    /// <summary>The floor marker's footprint to copy per exhibit: a flat unit box under the marker, inactive; removed once copied.</summary>
    public SceneObject? footprintTemplate;

    /// <summary>The rows made, in the list's order.</summary>
    public List<SceneObject> rows { get; } = new();

    protected override void OnCreated()
    {
        if (rowTemplate == null)
        {
            World.Log.Error($"ExhibitRows on '{SceneObject.Path}' has no row template: the list stays empty");
            return;
        }
        rowTemplate.SetActive(false);
        var parent = rowTemplate.Transform.Parent;
        var buttons = new List<SceneLoader_ARAux?>();
        var scenes = new List<int>();
        var footprints = new List<SceneObject?>();
        foreach (var exhibit in ExhibitCatalogue.Of(World))
        {
            if ((picturesOnly || picturesNotUnder.Length > 0) && exhibit.Picture == null) continue;
            if (picturesNotUnder.Length > 0 && exhibit.Picture!.StartsWith(picturesNotUnder, StringComparison.Ordinal)) continue;
            var row = World.Copy(rowTemplate, parent);
            row.Name = exhibit.Id;
            Fill(row, exhibit, rows.Count);
            rows.Add(row);
            buttons.Add(row.GetComponent<SceneLoader_ARAux>());
            scenes.Add(exhibit.ViewScene);
            if (footprintTemplate != null) footprints.Add(Footprint(exhibit));
            row.SetActive(true);
        }
        if (quitPanel != null) quitPanel.sceneButtons = [.. buttons];
        if (choice != null)
        {
            choice.sceneIndexes = [.. scenes];
            choice.sceneCount = scenes.Count;
        }
        if (marker != null && footprintTemplate != null) marker.meshes = [.. footprints];
        // The templates' work is done; gone, no one who gathers the list's components (the content loader) finds them.
        DestroyNow(rowTemplate);
        if (footprintTemplate != null) DestroyNow(footprintTemplate);
    }

    protected override void OnFirstFrame()
    {
        // The footprint of the exhibit chosen (in the menu, or the first), once the selector has read the choice.
        if (marker != null && marker.meshes.Length > 0) marker.SetModel(choice != null ? Math.Max(0, choice.currentScene) : 0);
    }

    private void Fill(SceneObject row, Exhibit exhibit, int number)
    {
        SetText(row, nameLabel, exhibit.Name, $"exhibit.{exhibit.Id}.name");
        if (aboutLabel.Length > 0) SetText(row, aboutLabel, exhibit.About, $"exhibit.{exhibit.Id}.about");
        if (pictureImage.Length > 0) SetPicture(row, exhibit);
        foreach (var loader in row.GetComponentsInChildren<SceneLoader_Aux>(includeInactive: true))
            loader.arsceneIndex = (ARSceneType)(loader.sceneToLoad == SceneType.GP ? exhibit.FloorScene : exhibit.ViewScene);
        foreach (var swap in row.GetComponentsInChildren<SceneLoader_ARAux>(includeInactive: true))
            swap.mySceneToLoad = (ARSceneType)exhibit.FloorScene;
        foreach (var select in row.GetComponentsInChildren<SceneSelector_Aux>(includeInactive: true))
            select.mySceneToLoad = (ARSceneType)exhibit.FloorScene;
        foreach (var loader in row.GetComponentsInChildren<ContentLoaderBttn>(includeInactive: true))
            loader.mySceneToLoad = (ARSceneType)exhibit.ViewScene;
        foreach (var gallery in row.GetComponentsInChildren<GalleryButton>(includeInactive: true))
            gallery.id = exhibit.Picture ?? "";
        foreach (var button in row.GetComponentsInChildren<Button>(includeInactive: true))
            foreach (var call in button.OnClick.Calls)
                if (call.Method is nameof(Select3DController.Set3D) or nameof(MarkerController_EX.SetModel)) call.Argument = number;
    }

    // The list's text, or a language table's where it has the key (exhibit.ID.name, exhibit.ID.about): then it
    // follows the visitor's language like every other text, the list's own standing for the languages without it.
    private void SetText(SceneObject row, string path, string text, string key)
    {
        var target = path.Length == 0 ? row.Transform : row.Transform.Find(path);
        var label = target?.SceneObject.GetComponent<Label>();
        if (label == null)
        {
            World.Log.Warning($"ExhibitRows on '{SceneObject.Path}': the row has no label at '{path}'");
            return;
        }
        label.Text = text;
        if (!Languages.Of(World).AnyHas(key)) return;
        var localized = label.SceneObject.GetComponent<LocalizedText>() ?? label.SceneObject.AddComponent<LocalizedText>();
        localized.key = key;
        localized.fallback = text;
        localized.Apply();
    }

    // The card's picture when the build made one; an exhibit without one (a hand-made model) keeps the plain frame.
    private void SetPicture(SceneObject row, Exhibit exhibit)
    {
        var image = row.Transform.Find(pictureImage)?.SceneObject.GetComponent<Image>();
        if (image == null)
        {
            World.Log.Warning($"ExhibitRows on '{SceneObject.Path}': the row has no image at '{pictureImage}'");
            return;
        }
        var path = pictureFolder + exhibit.Id;
        if (!File.Exists(Path.Combine(World.Resources.Root, path + ".jpg"))) return;
        var sprite = World.Resources.Load<Sprite>(path);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    // The exhibit's footprint on the floor at the scale the AR view sets it at: the list's own, or its model's bounds.
    private SceneObject? Footprint(Exhibit exhibit)
    {
        Vector2 lifeSize;
        if (exhibit.Footprint is { } given) lifeSize = given;
        else
        {
            var model = World.Resources.TryLoadModel(exhibit.Model, out var problem);
            if (model == null)
            {
                World.Log.Warning($"ExhibitRows on '{SceneObject.Path}': no footprint for '{exhibit.Id}': {problem}");
                return null;
            }
            lifeSize = new Vector2(model.Size.X, model.Size.Z);
        }
        var copy = World.Copy(footprintTemplate!, footprintTemplate!.Transform.Parent);
        copy.Name = exhibit.Id;
        var size = lifeSize * exhibit.ArScale;
        var scale = copy.Transform.LocalScale;
        copy.Transform.LocalScale = new Vector3(size.X, scale.Y, size.Y);
        copy.SetActive(false);
        return copy;
    }
}
