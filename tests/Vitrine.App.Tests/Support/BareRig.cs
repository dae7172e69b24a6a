using Vitrine.XR;

namespace Vitrine.App.Tests;

/// <summary>
/// An AR rig written out in full (not from the template), so a test can put view-flow components on its
/// origin beside the raycast service, on the simulated device in the shipped room.
/// </summary>
public static class BareRig
{
    /// <summary>The rig's objects as scene-file JSON; <paramref name="originComponents"/> is appended to the origin's components.</summary>
    public static string Objects(string originComponents = "") => $$"""
        { "name": "AR Session", "components": [ { "type": "ARSession" }, { "type": "SessionInput" } ] },
        {
          "name": "AR Origin",
          "components": [
            { "type": "AROrigin", "Camera": { "ref": "AR Origin/AR Camera" } },
            { "type": "PlaneDetector", "PlanePrefab": { "template": "prefabs/TrackedPlane" } },
            { "type": "ARRaycastService" }
            {{(originComponents.Length > 0 ? "," + originComponents : "")}}
          ],
          "children": [
            {
              "name": "AR Camera", "tag": "MainCamera", "position": [0, 1.5, 0],
              "components": [
                { "type": "Camera", "NearClipPlane": 0.1, "FarClipPlane": 100 },
                { "type": "ARCamera" },
                { "type": "DevicePoseDriver" },
                { "type": "CameraImageBackground" }
              ]
            }
          ]
        }
        """;

    public static AppWorld World()
    {
        var w = new AppWorld(new XROptions());
        w.CopyShipped("prefabs/TrackedPlane.json");
        return w;
    }
}
