using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Shows the text of <see cref="key"/> in the language in use (<see cref="Languages"/>) on its object's label, and
/// again whenever the visitor chooses another language. A key no table has leaves the label's own text, with one
/// warning naming the key.
/// </summary>
public class LocalizedText : Component
{
    /// <summary>The text's key in the language tables ("menu.start").</summary>
    public string key = "";

    /// <summary>The text shown where the language in use has no <see cref="key"/> (an exhibit's name from the exhibit list); empty: the label's own, with a warning.</summary>
    public string fallback = "";

    /// <summary>Path, inside this object, of the label to write ("" for its own; "Label" for a button's).</summary>
    public string labelPath = "";

    private Label? _label;
    private Languages? _languages;

    protected override void OnCreated()
    {
        _label = labelPath.Length == 0 ? GetComponent<Label>() : Transform.Find(labelPath)?.SceneObject.GetComponent<Label>();
        if (_label == null) World.Log.Warning($"LocalizedText on '{SceneObject.Path}' has no label at '{labelPath}'");
        _languages = Languages.Of(World);
        _languages.Add(this);
        Apply();
    }

    protected override void OnDestroyed() => _languages?.Remove(this);

    /// <summary>Writes the text in the language in use onto the label.</summary>
    public void Apply()
    {
        if (_label == null || _languages == null || key.Length == 0) return;
        var text = _languages.Text(key) ?? (fallback.Length > 0 ? fallback : null);
        if (text != null) _label.Text = text;
        else World.Log.Warning($"LocalizedText on '{SceneObject.Path}': no language has the key '{key}'");
    }
}
