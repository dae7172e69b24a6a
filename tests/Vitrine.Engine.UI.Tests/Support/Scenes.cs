namespace Vitrine.Engine.UI.Tests;

/// <summary>Scene file pieces shared by the tests.</summary>
public static class Scenes
{
    /// <summary>A screen-space canvas scaled from 1080x1920, with the given children (a JSON list body).</summary>
    public static string Canvas(string children, float match = 0f, string extra = "") => $$"""
        [ { "name": "Canvas", "components": [
              { "type": "ScreenRect" },
              { "type": "Canvas" },
              { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920], "matchWidthOrHeight": {{match.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }
            ],
            "children": [ {{children}} ] }{{extra}} ]
        """;

    /// <summary>A rectangle component with anchors, size and position.</summary>
    public static string Rect(string anchorMin = "[0.5, 0.5]", string anchorMax = "[0.5, 0.5]", string size = "[100, 100]", string pos = "[0, 0]", string pivot = "[0.5, 0.5]") =>
        $$"""{ "type": "ScreenRect", "anchorMin": {{anchorMin}}, "anchorMax": {{anchorMax}}, "sizeDelta": {{size}}, "anchoredPosition": {{pos}}, "pivot": {{pivot}} }""";

    /// <summary>A full-screen panel (stretched over its parent).</summary>
    public const string Stretch = """{ "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }""";
}
