using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// A button that chooses a language: wire its click to <see cref="Choose"/>. Its label shows the language's own
/// name (from its table), and the button of the language in use is marked with <see cref="chosenColor"/>.
/// </summary>
public class LanguageButton : Component
{
    /// <summary>The language's code, its table's file name ("pt" for languages/pt.json).</summary>
    public string language = "";

    public Color chosenColor = new(0.91f, 0.69f, 0.29f);
    public Color otherColor = new(0.23f, 0.26f, 0.32f);

    private Image? _image;

    protected override void OnCreated()
    {
        _image = GetComponent<Image>();
        var languages = Languages.Of(World);
        var label = GetComponentInChildren<Label>();
        if (label != null && languages.Tables.TryGetValue(language, out var table)) label.Text = table.Name;
        Mark();
    }

    protected override void OnFrame() => Mark();

    public void Choose() => Languages.Of(World).Choose(language);

    private void Mark()
    {
        if (_image == null) return;
        var color = Languages.Of(World).Current == language ? chosenColor : otherColor;
        if (_image.Color != color) _image.Color = color;
    }
}
