using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// How the members of the button and toggle groups look on and off, shared by their kinds: pictures swapped, and
/// captions restyled (the colour and the text only when asked, the font style always).
/// </summary>
internal static class StateLooks
{
    public static void Restyle(Label? label, bool isOn, FontStyles selectedStyle, FontStyles defaultStyle,
        bool changeColor, Color selectedColor, Color defaultColor, bool changeText, string selectedText, string defaultText)
    {
        if (label == null) return;
        if (changeColor) label.Color = isOn ? selectedColor : defaultColor;
        if (changeText) label.Text = isOn ? selectedText : defaultText;
        label.FontStyle = isOn ? selectedStyle : defaultStyle;
    }

    /// <summary>Shows the "on" picture when on and the "off" one when off, hiding the other.</summary>
    public static void SwapPictures(SceneObject? on, SceneObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }
}
