/*
 * Records the caption's look at creation, then hands both that and the selected look to StateLooks
 * each time the group calls SetState.
 */
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>A group member that restyles its caption when selected: font style always, colour and text when asked.</summary>
public class ButtonChange_Label : ButtonGroupElement
{
    public Label? label;
    public FontStyles selectedStyle = FontStyles.Normal;
    public bool changeColor;
    public Color selectedColor = new(0, 0, 0, 0);
    public bool changeText;
    public string selectedText = "";

    public FontStyles defaultStyle { get; private set; }
    public Color defaultColor { get; private set; }
    public string defaultText { get; private set; } = "";

    protected override void OnCreated()
    {
        if (label != null)
        {
            // Must be read before the group's first SetState; read later, a selected look could be
            // stored as the default.
            defaultStyle = label.FontStyle;
            defaultColor = label.Color;
            defaultText = label.Text;
        }
        // The base finds myButton; without this call a click never reaches the group.
        base.OnCreated();
    }

    public override void SetState(bool isOn) =>
        StateLooks.Restyle(label, isOn, selectedStyle, defaultStyle, changeColor, selectedColor, defaultColor, changeText, selectedText, defaultText);
}
