/*
 * Loads a small room from scene JSON and checks by raycasts that the values written there reach
 * the camera and the colliders. The test writes the scene into a build list, loads it by index and
 * steps the world once before it looks at anything. It then probes crate, floor and ball in turn,
 * and enables the ball last, since the earlier rays rely on it being off.
 */
using System.Numerics;
using static Vitrine.Engine.Tests.Near;

namespace Vitrine.Engine.Tests.Physics;

/// <summary>Colliders and cameras as scene authors write them.</summary>
public class ColliderSceneFileTests
{
    private const string Room = """
    { "objects": [
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.6, 0],
          "components": [ { "type": "Camera", "FieldOfView": 50, "NearClipPlane": 0.1 } ] },
        // A 4 m x 4 m floor, raycast on layer 8.
        { "name": "Floor", "layer": 8, "components": [ { "type": "PlaneCollider", "Size": [4, 4] } ] },
        { "name": "Crate", "position": [0, 0.5, 3], "scale": [2, 1, 1],
          "components": [ { "type": "BoxCollider", "Size": [1, 1, 0.5], "Center": [0, 0, -0.25] } ] },
        { "name": "Ball", "position": [0, 1.6, 6],
          "components": [ { "type": "SphereCollider", "Radius": 0.25, "enabled": false } ] }
    ] }
    """;

    [Fact]
    public void Scene_colliders_take_their_settings_layer_and_enabled_flag()
    {
        using var t = new TestWorld();
        t.WriteBuildList(("scenes/Room.json", Room));
        t.World.Scenes.LoadSceneAsync(0);
        // LoadSceneAsync only starts the load; the objects are looked up after this step.
        t.Step();
        Assert.Empty(t.Log.All);

        var cam = t.World.MainCamera;
        Assert.NotNull(cam);
        Near.Equal(50f, cam!.FieldOfView);

        // Straight ahead at eye height: the crate's near face (centre shifted back by a quarter metre: z = 2.5),
        // then the disabled ball is skipped.
        var ahead = cam.ScreenPointToRay(new Vector2(t.World.Screen.Width / 2f, t.World.Screen.Height / 2f));
        var hits = new RaycastHit[4];
        Assert.Equal(0, t.World.Physics.RaycastAll(ahead, hits)); // eye height passes over the 1 m crate
        // At y = 0.5 the ray meets the crate, which spans y = 0 to 1. Its centre lies at 3 - 0.25
        // = 2.75 and its half depth is 0.25, hence 2.5.
        var low = new Ray(V(0, 0.5f, 0), Vector3.UnitZ);
        Assert.True(t.World.Physics.Raycast(low, out var crate));
        Assert.Equal("Crate", crate.Collider!.Name);
        Near.Equal(2.5f, crate.Distance);

        // Down onto the floor, only on its layer.
        var down = new Ray(V(1.9f, 1.6f, 1.9f), -Vector3.UnitY);
        // The 4 m floor reaches 2 m to either side of the origin, so x = 1.9 hits and x = 2.1
        // below misses.
        Assert.True(t.World.Physics.Raycast(down, out var floor, 10f, 1 << 8));
        Assert.Equal("Floor", floor.Collider!.Name);
        Near.Equal(V(0, 1, 0), floor.Normal);
        Assert.False(t.World.Physics.Raycast(new Ray(V(2.1f, 1.6f, 0), -Vector3.UnitY), out _, 10f, 1 << 8));

        var ball = t.World.Find("Ball")!.GetComponent<SphereCollider>()!;
        Assert.False(ball.Enabled);
        // The same ray as before now hits, which shows that only the flag from the scene file kept
        // the ball out.
        ball.Enabled = true;
        Assert.True(t.World.Physics.Raycast(ahead, out var hit));
        Assert.Equal("Ball", hit.Collider!.Name);
    }
}
