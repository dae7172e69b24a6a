using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

/// <summary>
/// A view scene with the screen-button registry and three containers (for content scenes 2, 3 and 4), and content
/// scenes whose reference points sit in front of a camera at the origin looking along +z. Build list: 0 the view
/// scene, 1 unused, 2 to 4 the content scenes, 5 a scene with no container. Container 1 (scene 3) holds two info
/// buttons under an info controller, the teleport buttons 01 to 05, one single toggle and one button of no kind;
/// scene 3 has points for every one of them except teleport 03, and three parts its toggle switches. With
/// <c>additiveLoads</c> the view scene also has a scene controller, the registry checks on its additive loads and
/// container 2 names scene 5, as the ground-plane flow's registry does.
/// </summary>
public sealed class ButtonsWorld : IDisposable
{
    public AppWorld App { get; } = new();

    public ButtonsWorld(string pointSettings = "", bool additiveLoads = false)
    {
        App.WriteBuildList(View(additiveLoads), AppWorld.Empty, Content(2, ""), Content(3, pointSettings), Content(4, ""), Content(5, ""));
        App.Open(0);
    }

    public World World => App.World;
    public ButtonOn3DPosition Registry => World.FindFirst<ButtonOn3DPosition>()!;
    public Camera Camera => World.FindFirst<Camera>()!;

    public Interactions3D_Container Container(int i) =>
        World.FindAll<Interactions3D_Container>(includeInactive: true).Single(c => c.Name == $"C{i}");

    public T Button<T>(string name) where T : Interactions3D_Button_Base =>
        World.FindAll<T>(includeInactive: true).Single(b => b.Name == name);

    public SceneObject Part(int i) => World.Objects.FindByPath($"Parts/P{i}")!;

    /// <summary>Loads content scene <paramref name="index"/> on top of the view scene and reports it loaded, as the content loader does.</summary>
    public void LoadContent(int index)
    {
        World.Scenes.LoadSceneAsync(index, LoadSceneMode.Additive);
        App.Step();
        ContentLoaderManager.Instance!.Fire_OnContentSceneLoaded(index);
    }

    private static string Btn(string name, string kind, string settings = "") => $$"""
        { "name": "{{name}}", "components": [
            { "type": "ScreenRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [120, 120] },
            { "type": "Image", "color": "#FFFFFFFF" },
            { "type": "CanvasGroup" },
            { "type": "Button" },
            { "type": "{{kind}}", "myImages": [ { "ref": "." } ], "pinsParent": { "ref": "./Pins" } {{settings}} } ],
          "children": [ { "name": "Pins", "components": [ { "type": "ScreenRect" } ] } ] }
        """;

    private static string InfoBtn(string name, string area) =>
        Btn(name, "Interactions3D_Button_Info", $$""", "myArea": "{{area}}", "panel_Info": { "ref": "./Panel" } """)
            .Replace("""{ "name": "Pins", """, """{ "name": "Panel", "components": [ { "type": "ScreenRect" } ] }, { "name": "Pins", """);

    private static string Teleport(int n) => Btn($"T{n}", "Interactions3D_Button_Teleport", $$""", "myArea": "Teleport0{{n}}" """);

    private static string Container(int i, string buttons, string settings = "") => $$"""
        { "name": "C{{i}}", "components": [ { "type": "ScreenRect" }, { "type": "CanvasGroup" }, { "type": "Interactions3D_Container" {{settings}} } ],
          "children": [ {{buttons}} ] }
        """;

    private static string View(bool additiveLoads) => $$"""
    { "objects": [
        {{(additiveLoads ? """{ "name": "Scenes", "components": [ { "type": "SceneController" } ] },""" : "")}}
        { "name": "Camera", "components": [ { "type": "Camera" }, { "type": "ARCamera" } ] },
        { "name": "Canvas", "components": [ { "type": "ScreenRect", "sizeDelta": [1080, 1920] }, { "type": "Canvas" } ],
          "children": [
            { "name": "Registry", "components": [ { "type": "ButtonOn3DPosition", "checkOnAdditiveLoads": {{(additiveLoads ? "true" : "false")}},
                "containers": [ { "ref": "Canvas/C0" }, { "ref": "Canvas/C1" }, { "ref": "Canvas/C2" } ] } ] },
            {{Container(0, Btn("Plain0", "Interactions3D_Button_Info", """, "myArea": "Info01" """))}},
            {{Container(1, $$"""
                { "name": "Infos", "components": [ { "type": "ScreenRect" }, { "type": "InfoButtonsController" } ],
                  "children": [ {{InfoBtn("I1", "Info01")}}, {{InfoBtn("I2", "Info02")}} ] },
                {{Teleport(1)}}, {{Teleport(2)}}, {{Teleport(3)}}, {{Teleport(4)}}, {{Teleport(5)}},
                {{Btn("Toggle", "Interactions3D_Button_Toggle", """, "myArea": "Tower", "toggleSingle": true """)}},
                {{Btn("Plain", "Interactions3D_Button_Base")}}
                """)}},
            {{Container(2, Btn("Info4", "Interactions3D_Button_Info", """, "myArea": "Info01" """), additiveLoads ? """, "sceneIndex": 5""" : "")}}
          ] }
    ] }
    """;

    /// <summary>A point 3 m ahead of the camera, 0.2 m to the side per step of <paramref name="x"/>.</summary>
    private static string Point(string name, string kind, string area, int x, string settings) => $$"""
        { "name": "{{name}}", "position": [{{x * 0.2f}}, 0, 3], "components": [ { "type": "{{kind}}", {{area}} {{settings}} } ] }
        """;

    private static string Content(int scene, string pointSettings)
    {
        if (scene != 3)
            return $$"""{ "objects": [ {{Point("Info", "ReferencePoint_Info", "\"infoArea\": \"Info01\"", 0, pointSettings)}} ] }""";
        var points = new List<string>
        {
            Point("Info01", "ReferencePoint_Info", "\"infoArea\": \"Info01\"", -2, pointSettings),
            Point("Info02", "ReferencePoint_Info", "\"infoArea\": \"Info02\"", -1, pointSettings),
            Point("Tower", "ReferencePoint_Toggle", "\"sceneTypes\": \"Tower\"", 0, pointSettings),
        };
        foreach (var n in new[] { 1, 2, 4, 5 })
            points.Add(Point($"Teleport0{n}", "ReferencePoint_Teleport", $"\"teleportPoint\": \"Teleport0{n}\"", n, pointSettings));
        return $$"""
        { "objects": [
            {{string.Join(",\n", points)}},
            { "name": "Parts", "components": [ { "type": "Toggle3DObjects",
                "objectsToToggle": [ { "ref": "Parts/P0" }, { "ref": "Parts/P1" }, { "ref": "Parts/P2" } ] } ],
              "children": [ { "name": "P0" }, { "name": "P1" }, { "name": "P2" } ] }
        ] }
        """;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public void Dispose() => App.Dispose();
}
