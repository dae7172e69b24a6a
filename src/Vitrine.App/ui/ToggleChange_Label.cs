/*
 * Records the caption's look at creation as its "off" look, then has the base class drive
 * OnToggle, which switches between that and the selected look.
 */
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>Restyles a caption with its toggle's state: font style always, colour and text when asked.</summary>
public class ToggleChange_Label : ToggleChange_Base
{
    public Label? label;
    public FontStyles selectedStyle = FontStyles.Normal;
    public bool changeColor;
    public Color selectedColor = new(0, 0, 0, 0);
    public bool changeText;
    public string selectedText = "";

    /// <summary>
    /// Taken once, so later outside changes to the caption's style are overwritten at the next
    /// toggle.
    /// </summary>
    public FontStyles defaultStyle { get; private set; }
    public Color defaultColor { get; private set; }
    public string defaultText { get; private set; } = "";

    protected override void OnCreated()
    {
        if (label != null)
        {
            defaultStyle = label.FontStyle;
            defaultColor = label.Color;
            defaultText = label.Text;
        }
        // Must come last: it applies the toggle's state at once, and a toggle starting on would
        // otherwise have its selected style saved as the default.
        base.OnCreated();
    }

    public override void OnToggle(bool isOn) =>
        StateLooks.Restyle(label, isOn, selectedStyle, defaultStyle, changeColor, selectedColor, defaultColor, changeText, selectedText, defaultText);
}
