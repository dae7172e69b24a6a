using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App.Tests;

/// <summary>
/// A small view scene with the AR device looking at the shipped room's floor: the AR rig with the touch handler
/// on its origin, the movement floor, the content loader and a teleport button; content scenes 2 and 3 are small
/// boxes in the usual structure (root, holder, offset with its collider, model, centre, two viewpoints).
/// </summary>
public sealed class ViewRig : IDisposable
{
    public AppWorld App { get; }
    public World World => App.World;
    public Fingers Fingers { get; } = new();

    public ViewRig(string handlerSettings = "", string contentSettings = "")
    {
        App = new AppWorld(new XROptions());
        App.CopyShipped("settings/layers.json");
        World.LoadProjectSettings();
        App.WriteBuildList(View(handlerSettings), AppWorld.Empty, Content("Box", contentSettings), Content("Other", contentSettings));
        World.Input.AddSource(Fingers);
        App.Open(0);
        Assert.Empty(App.Log.Messages(Vitrine.Engine.Logging.LogLevel.Error)); // (the room posters missing from the test assets are logged before capture starts)
    }

    public static string View(string handlerSettings) => $$"""
    { "objects": [
        { "name": "AR Rig", "children": [
            { "name": "AR Session", "components": [ { "type": "ARSession" }, { "type": "SessionInput" } ] },
            { "name": "AR Origin", "components": [
                { "type": "AROrigin", "Camera": { "ref": "AR Rig/AR Origin/AR Camera" } },
                { "type": "PlaneDetector" },
                { "type": "ARRaycastService" },
                { "type": "Handler3DTouch_AR", "enableMove": true, "layers": [ "Content", "Floor" ], "teleportObjectBttn": { "ref": "Teleport" },
                  "enableTeleportation": true, "enableRotation": true, "enableScale": true, "useContentToHandleValues": true {{handlerSettings}} } ],
              "children": [ { "name": "AR Camera", "tag": "MainCamera", "position": [0, 1.5, 0],
                  "components": [ { "type": "Camera" }, { "type": "ARCamera" }, { "type": "DevicePoseDriver" } ] } ] } ] },
        { "name": "Movement Floor", "layer": "Floor", "components": [
            { "type": "BoxCollider", "center": [0, -0.005, 0], "size": [40, 0.01, 40] }, { "type": "ARCollider_Movement" } ] },
        { "name": "Loader", "components": [ { "type": "ContentLoaderController" } ] },
        { "name": "Teleport" },
        { "name": "Fixed", "position": [1, 0, 2], "rotation": [0, 45, 0] },
        { "name": "Canvas", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
            { "name": "Readout", "components": [ { "type": "ScreenRect" }, { "type": "CanvasGroup" },
                { "type": "ContentScaleLabel", "label": { "ref": "Canvas/Readout/Text" } } ],
              "children": [ { "name": "Text", "components": [ { "type": "ScreenRect" }, { "type": "Label", "raycastTarget": false } ] } ] } ] }
    ] }
    """;

    /// <summary>A 0.4 m box standing on its origin, with viewpoints 1 m in front of it and beside it at eye height.</summary>
    public static string Content(string name, string settings = "") => $$"""
    { "objects": [
        { "name": "{{name}}", "layer": "Content", "components": [
            { "type": "ContentToHandle", "model3d": { "ref": "{{name}}/Holder/Offset/Model" }, "center": { "ref": "{{name}}/Holder/Offset/Center" },
              "realContentScale": [1, 1, 1], "startingContentScale": [0.5, 0.5, 0.5], "minScale": 0.1, "maxScale": 2, "threeDViewStartScale": 1.5,
              "navigationPointsParent": { "ref": "{{name}}/Holder/Offset/Viewpoints" },
              "navigationTransforms": [ { "ref": "{{name}}/Holder/Offset/Viewpoints/Front" }, { "ref": "{{name}}/Holder/Offset/Viewpoints/Side" } ] {{settings}} } ],
          "children": [ { "name": "Holder", "layer": "Content", "children": [
            { "name": "Offset", "layer": "Content", "components": [ { "type": "BoxCollider", "center": [0, 0.2, 0], "size": [0.4, 0.4, 0.4] } ],
              "children": [
                { "name": "Model", "layer": "Content", "children": [ { "name": "Cube", "position": [0, 0.2, 0], "scale": [0.4, 0.4, 0.4] } ] },
                { "name": "Center", "position": [0, 0.2, 0] },
                { "name": "Viewpoints", "children": [
                    { "name": "Front", "position": [0, 1.5, -1], "rotation": [0, -90, 0] },
                    { "name": "Side", "position": [1, 1.5, 0], "rotation": [0, 180, 0] } ] } ] } ] } ] }
    ] }
    """;

    public Handler3DTouch_AR Handler => World.FindFirst<Handler3DTouch_AR>()!;
    public Camera Camera => World.MainCamera!;
    public ARManager Hub => ARManager.Instance!;
    public SceneObject Teleport => World.Objects.FindByPath("Teleport")!;
    public PlaneDetector Detector => World.FindFirst<PlaneDetector>()!;
    public ARCollider_Movement MovementFloor => World.FindFirst<ARCollider_Movement>()!;
    public ContentToHandle Root => World.FindFirst<ContentToHandle>()!;
    public ContentScaleLabel Readout => World.FindFirst<ContentScaleLabel>()!;

    /// <summary>Runs until the room's floor has been detected as a plane (the device starts looking at it).</summary>
    public void WaitForFloor()
    {
        for (int i = 0; i < 120 && Detector.Trackables.Count == 0; i++) App.Step();
        Assert.NotEmpty(Detector.Trackables);
    }

    /// <summary>Enters AR, sets content on the floor at <paramref name="at"/> and runs until it has been taken over.</summary>
    public void PlaceInAR(Vector3 at)
    {
        WaitForFloor();
        Hub.ActivateAR(true);
        Hub.Fire_OnPlaneSetup(at);
        App.Step(3);
        Assert.True(Handler.isSetUp);
    }

    /// <summary>Loads the stored content scene for the 3D view, as the switcher does, and runs until it has been laid out.</summary>
    public void PlaceIn3D()
    {
        // The view switcher stops the device from moving the camera in the 3D view.
        World.FindFirst<DevicePoseDriver>()!.Enabled = false;
        Hub.Fire_PlaceContent(Vector3.Zero);
        App.Step(3);
        Assert.True(Handler.isSetUp);
    }

    /// <summary>The screen point of a world point, pixels.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose() => App.Dispose();
}
