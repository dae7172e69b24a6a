using System.Numerics;
using Vitrine.Engine.Routines;
using static Vitrine.Engine.Tests.Near;

namespace Vitrine.Engine.Tests.Physics;

/// <summary>World raycasts: which colliders take part, in what order, and how the registry follows the lifecycle.</summary>
public class PhysicsWorldTests
{
    // Along +z from the origin.
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// The box keeps its default size of 1, so the near face lies half a unit before z: a box at 3
    /// is hit at distance 2.5.
    /// </summary>
    private static BoxCollider BoxAt(TestWorld t, string name, float z, int layer = 0)
    {
        var o = t.Make(name);
        o.Layer = layer;
        o.Transform.Position = V(0, 0, z);
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Raycast_returns_the_nearest_and_raycast_all_writes_nearest_first()
    {
        using var t = new TestWorld();
        // Made out of order, so the registry's order is not the answer.
        BoxAt(t, "Far", 9);
        BoxAt(t, "Near", 3);
        var sphere = t.Make("Middle");
        sphere.Transform.Position = V(0, 0, 6);
        sphere.AddComponent<SphereCollider>();
        var plane = t.Make("Floor"); // parallel to the ray, never hit
        plane.AddComponent<PlaneCollider>();

        Assert.True(t.World.Physics.Raycast(Forward, out var hit));
        Assert.Equal("Near", hit.Collider!.Name);
        Near.Equal(2.5f, hit.Distance);

        var buffer = new RaycastHit[8];
        // The return value is the number of entries written; the rest of the buffer is not part of
        // the result, so the checks below take only the first n.
        int n = t.World.Physics.RaycastAll(Forward, buffer);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "Near", "Middle", "Far" }, buffer.Take(n).Select(h => h.Collider!.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, buffer.Take(n).Select(h => MathF.Round(h.Distance, 3)));
    }

    /// <summary>
    /// The near faces lie at 1.5 (A), 3.5 (B) and 6.5 (C), so a limit of 5 keeps A and B and a
    /// limit of 1 keeps none. The boxes are made farthest first, so a buffer filled in order of
    /// creation would hold C and fail the small sizes.
    /// </summary>
    [Theory]
    // buffer size, max distance, expected names: a small buffer keeps the nearest hits; max distance cuts the far ones
    [InlineData(2, float.PositiveInfinity, "A,B")]
    [InlineData(1, float.PositiveInfinity, "A")]
    [InlineData(0, float.PositiveInfinity, "")]
    [InlineData(8, 5f, "A,B")]
    [InlineData(8, 1f, "")]
    public void Raycast_all_honours_buffer_size_and_max_distance(int size, float max, string expected)
    {
        using var t = new TestWorld();
        BoxAt(t, "C", 7);
        BoxAt(t, "B", 4);
        BoxAt(t, "A", 2);
        var buffer = new RaycastHit[size];
        int n = t.World.Physics.RaycastAll(Forward, buffer, max);
        Assert.Equal(expected, string.Join(",", buffer.Take(n).Select(h => h.Collider!.Name)));
    }

    [Fact]
    public void Raycast_all_reuses_the_callers_buffer_without_stale_entries_counting()
    {
        using var t = new TestWorld();
        BoxAt(t, "A", 2);
        var b = BoxAt(t, "B", 4);
        var buffer = new RaycastHit[4];
        Assert.Equal(2, t.World.Physics.RaycastAll(Forward, buffer));
        b.Enabled = false;
        // One entry counts now, though the buffer was not cleared between the calls; callers must
        // go by the returned count and not by what the later slots hold.
        Assert.Equal(1, t.World.Physics.RaycastAll(Forward, buffer));
        Assert.Equal("A", buffer[0].Collider!.Name);
    }

    [Fact]
    public void Raycast_all_without_a_buffer_is_a_clear_error()
    {
        using var t = new TestWorld();
        // Null throws, unlike a buffer of length zero, which is valid and gives 0 hits.
        Assert.Throws<ArgumentNullException>(() => t.World.Physics.RaycastAll(Forward, null!));
    }

    /// <summary>
    /// Bit n of the mask stands for layer n, so layer 8 needs 1 &lt;&lt; 8 = 256. Layer 31 falls on
    /// the sign bit of the int, so a mask that includes it is negative and must still match.
    /// </summary>
    [Theory]
    // collider layer, mask, hit?
    // layer in the mask
    [InlineData(8, 1 << 8, true)]
    // layer not in the mask
    [InlineData(8, 1 << 9, false)]
    // the default mask takes everything...
    [InlineData(0, PhysicsWorld.DefaultRaycastLayers, true)]
    [InlineData(31, PhysicsWorld.DefaultRaycastLayers, true)]
    // ...but "Ignore Raycast"
    [InlineData(2, PhysicsWorld.DefaultRaycastLayers, false)]
    // an empty mask hits nothing
    [InlineData(0, 0, false)]
    // every bit, the sign bit included
    [InlineData(31, ~0, true)]
    public void Layer_mask_selects_colliders_by_their_objects_layer(int layer, int mask, bool hits)
    {
        using var t = new TestWorld();
        BoxAt(t, "Box", 3, layer);
        Assert.Equal(hits, t.World.Physics.Raycast(Forward, out _, float.PositiveInfinity, mask));
        Assert.Equal(hits ? 1 : 0, t.World.Physics.RaycastAll(Forward, new RaycastHit[2], float.PositiveInfinity, mask));
    }

    [Fact]
    public void A_masked_out_near_collider_does_not_hide_a_farther_one()
    {
        using var t = new TestWorld();
        // The nearer box must be filtered out before the nearest hit is chosen; choosing first and
        // filtering afterwards would find nothing here.
        BoxAt(t, "Interface", 2, layer: 5);
        BoxAt(t, "Content", 5, layer: 8);
        Assert.True(t.World.Physics.Raycast(Forward, out var hit, 100f, 1 << 8));
        Assert.Equal("Content", hit.Collider!.Name);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit_until_switched_back_on()
    {
        using var t = new TestWorld();
        var near = BoxAt(t, "Near", 2);
        var far = BoxAt(t, "Far", 5);

        near.Enabled = false;
        Assert.Equal("Far", NearestName(t));
        far.SceneObject.SetActive(false);
        Assert.Null(NearestName(t));

        // "Far" is still inactive here, so "Near" is the only candidate. The two then swap roles
        // through SetActive, which covers both switches on both sides.
        near.Enabled = true;
        Assert.Equal("Near", NearestName(t));
        near.SceneObject.SetActive(false);
        far.SceneObject.SetActive(true);
        Assert.Equal("Far", NearestName(t));
        // Two colliders exist but one sits on an inactive object: the count covers those taking
        // part in raycasts, not those created.
        Assert.Equal(1, t.World.Physics.ColliderCount);
    }

    [Fact]
    public void A_collider_under_an_inactive_parent_is_not_hit_and_returns_with_the_parent()
    {
        using var t = new TestWorld();
        var parent = t.Make("Parent");
        var box = BoxAt(t, "Child", 3);
        box.Transform.SetParent(parent.Transform);
        // The box's own object and its Enabled flag are left alone here; the parent's state alone
        // takes it out and brings it back.
        parent.SetActive(false);
        Assert.Null(NearestName(t));
        parent.SetActive(true);
        Assert.Equal("Child", NearestName(t));

        // Moved under an inactive object: gone from the raycasts; moved out again: back.
        var hidden = t.Make("Hidden");
        hidden.SetActive(false);
        box.Transform.SetParent(hidden.Transform);
        Assert.Null(NearestName(t));
        box.Transform.SetParent(null);
        Assert.Equal("Child", NearestName(t));
    }

    [Fact]
    public void A_collider_added_to_an_inactive_object_takes_part_once_the_object_is_activated()
    {
        using var t = new TestWorld();
        var o = t.Make("Late");
        // Deactivated before the component is added, so the collider is created on an inactive
        // object and has to join on the later activation.
        o.SetActive(false);
        o.Transform.Position = V(0, 0, 3);
        o.AddComponent<SphereCollider>();
        Assert.Null(NearestName(t));
        o.SetActive(true);
        Assert.Equal("Late", NearestName(t));
    }

    [Fact]
    public void A_collider_destroyed_during_the_frame_is_hit_until_it_goes_at_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var near = BoxAt(t, "Near", 2);
        BoxAt(t, "Far", 5);
        var seen = new List<string?>();
        var driver = t.Make("Driver").AddComponent<DestroyThenLook>();
        // Both fields are set before the first Step, because the driver acts on Target in its
        // first OnFrame and the test reads the results from its own list.
        driver.Target = near.SceneObject;
        driver.Seen = seen;

        t.Step(); // frame 1: the driver starts, destroys "Near" in its per-frame step, looks again at the end of the frame
        Assert.Equal(new[] { "Near", "Near" }, seen);
        // The variable still holds the reference, so this is true only because the engine's
        // equality treats a destroyed object as null.
        Assert.True(near == null);
        Assert.Equal("Far", NearestName(t));
        t.Step();
        Assert.Equal("Far", seen[^1]);
    }

    [Fact]
    public void Destroying_only_the_collider_component_removes_it_too()
    {
        using var t = new TestWorld();
        var near = BoxAt(t, "Near", 2);
        BoxAt(t, "Far", 5);
        // Destroy is deferred for a single component as well: the box is still hit right after the
        // call and is gone after the next step.
        EngineObject.Destroy(near);
        Assert.Equal("Near", NearestName(t));
        t.Step();
        Assert.Equal("Far", NearestName(t));
        Assert.NotNull(t.World.Find("Near")); // the object stays
    }

    [Fact]
    public void Colliders_of_a_world_that_shut_down_are_gone()
    {
        using var t = new TestWorld();
        BoxAt(t, "Box", 2);
        t.World.Shutdown();
        // The physics world can still be queried after the shutdown; it holds no colliders and
        // reports a miss.
        Assert.Equal(0, t.World.Physics.ColliderCount);
        Assert.Null(NearestName(t));
    }

    /// <summary>
    /// Uses the default mask and no distance limit, so null means that no collider taking part lies
    /// on the ray.
    /// </summary>
    private static string? NearestName(TestWorld t) =>
        t.World.Physics.Raycast(Forward, out var hit) ? hit.Collider!.Name : null;

    /// <summary>Destroys its target in its first per-frame step and records what a ray hits there and at the end of the frame.</summary>
    private sealed class DestroyThenLook : Component
    {
        public SceneObject? Target;
        public List<string?> Seen = new();

        private string? Look() => World.Physics.Raycast(Forward, out var hit) ? hit.Collider!.Name : null;

        protected internal override void OnFrame()
        {
            if (Target != null)
            {
                Destroy(Target);
                // Cleared so that the destruction happens once; later frames take the else branch
                // and add a single look each.
                Target = null;
                Seen.Add(Look());
                StartRoutine(LookAtEndOfFrame());
            }
            else Seen.Add(Look());
        }

        private IEnumerator<object?> LookAtEndOfFrame()
        {
            // Resumes at the end of the same frame, before the destroyed object is removed, so
            // this look still finds the target. The first frame therefore records two entries.
            yield return WaitForEndOfFrame.Instance;
            Seen.Add(Look());
        }
    }
}

/// <summary>The hit test under a screen point: the camera's ray through the pixel, its layers, its length, its viewport.</summary>
public class ScreenRaycastTests
{
    // A camera at the origin looking along +z; a 1 m box 5 m ahead in the middle of the screen.
    private static (TestWorld T, Camera Cam) Setup(int boxLayer = 0)
    {
        var t = new TestWorld();
        t.World.Screen.SetSize(800, 600, t.World.Screen.Dpi);
        var cam = t.Make("Cam").AddComponent<Camera>();
        var box = t.Make("Box");
        box.Layer = boxLayer;
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>();
        return (t, cam);
    }

    [Theory]
    // screen point, max distance, layer mask, hit expected
    [InlineData(400, 300, 100f, -1, true)]     // the middle of the screen sees the box
    [InlineData(40, 300, 100f, -1, false)]     // the left edge looks past it
    [InlineData(400, 300, 4f, -1, false)]      // too short a ray
    [InlineData(400, 300, 100f, 1 << 5, false)] // the box's layer (0) is not asked for
    [InlineData(400, 300, 100f, 1, true)]
    [InlineData(900, 300, 100f, -1, false)]    // off the screen: outside the camera's viewport
    public void A_screen_point_hits_what_the_camera_sees_there(float x, float y, float max, int mask, bool expected)
    {
        var (t, cam) = Setup();
        using (t)
        {
            bool hit = t.World.Physics.RaycastFromScreen(cam, new Vector2(x, y), out var h, max, mask);
            Assert.Equal(expected, hit);
            if (expected)
            {
                Assert.Equal("Box", h.Collider!.Name);
                // From the near plane (0.3 m) to the box's near face (4.5 m).
                Assert.Equal(4.2f, h.Distance, 3);
            }
        }
    }

    [Fact]
    public void A_camera_that_is_off_hits_nothing_and_one_moved_sees_from_where_it_is()
    {
        var (t, cam) = Setup();
        using (t)
        {
            cam.Transform.Position = new Vector3(3, 0, 0); // the box is now to the left of the middle
            Assert.False(t.World.Physics.RaycastFromScreen(cam, new Vector2(400, 300), out _));
            var left = cam.WorldToScreenPoint(new Vector3(0, 0, 4.5f));
            Assert.True(t.World.Physics.RaycastFromScreen(cam, new Vector2(left.X, left.Y), out _));
            cam.Enabled = false;
            Assert.False(t.World.Physics.RaycastFromScreen(cam, new Vector2(left.X, left.Y), out _));
        }
    }
}
