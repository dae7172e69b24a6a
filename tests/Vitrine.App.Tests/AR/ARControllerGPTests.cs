/*
 * Checks the static slot of ARController_GP and the stage events it publishes. The first tests
 * cover who holds the slot when there is a duplicate and when a scene is unloaded and loaded
 * again. The last uses StageListener, a component that subscribes when enabled, to record the
 * events in the order heard. Where scenes are reloaded, scene 0 is empty and stays loaded while
 * scene 1 is added and removed on top of it.
 */
using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

public class ARControllerGPTests
{
    private const string GroundPlane = """{ "objects": [ { "name": "GP", "components": [ { "type": "ARController_GP" } ] } ] }""";

    private const string TwoOnOneObject = """
    { "objects": [ { "name": "GP", "components": [ { "type": "ARController_GP" }, { "type": "ARController_GP" } ] } ] }
    """;

    /// <summary>
    /// Both controllers sit on one object, so destroying the whole object would take the valid one
    /// with it. The object must still be found, with the slot's holder as its one controller.
    /// </summary>
    [Fact]
    public void A_duplicate_destroys_only_its_own_component()
    {
        using var w = new AppWorld();
        w.WriteBuildList(TwoOnOneObject);
        w.Open(0);

        var obj = w.World.Find("GP")!;
        var left = obj.GetComponents<ARController_GP>();
        Assert.Single(left);
        Assert.Same(left[0], ARController_GP.instance);
    }

    [Fact]
    public void The_next_ground_plane_scene_brings_a_fresh_controller_into_the_slot()
    {
        using var w = new AppWorld();
        w.WriteBuildList(AppWorld.Empty, GroundPlane);
        w.Open(0);
        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        w.Step(2);
        var first = ARController_GP.instance!;
        // Gives the first controller values that differ from the defaults, so that zeros on the
        // second show it carried nothing over. Even Identity differs, being (0, 0, 0, 1) and not
        // the default (0, 0, 0, 0).
        first.FireSetReady(true);
        first.SetWorldOriginPos(new Vector3(1, 0, 3));
        first.SetWorldOriginRot(Quaternion.Identity);
        first.SetCurrentModelScalePerc(0.5f);
        first.SetCurrentModelPos(new Vector3(1, 0, 3));

        w.World.Scenes.UnloadSceneAsync(1);
        w.Step();
        // The == operator reports a destroyed component as null although the reference is still
        // there. Assert.Null looks at the reference itself and would fail here.
        Assert.True(ARController_GP.instance == null); // the slot still holds the destroyed one
        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        w.Step();

        var second = ARController_GP.instance!;
        Assert.NotSame(first, second);
        Assert.False(second.isReady);
        Assert.Equal(Vector3.Zero, second.arWorldOrigin_Pos);
        // The rotation of a fresh controller is the all-zero quaternion, not Identity, so it is no
        // usable rotation until SetWorldOriginRot has been called.
        Assert.Equal(new Quaternion(0, 0, 0, 0), second.arWorldOrigin_Rot);
        Assert.Equal(0f, second.currentModelScalePerc);
        Assert.Equal(Vector3.Zero, second.currentModelPosition);
    }

    /// <summary>A subscriber as the guidance panels are: it finds the controller and subscribes when enabled, and lets go when disabled.</summary>
    public sealed class StageListener : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Kept so that OnDisabled unsubscribes from the very controller OnEnabled subscribed to,
        /// whatever the static slot holds by then.
        /// </summary>
        private ARController_GP? _gp;

        protected override void OnEnabled()
        {
            _gp = ARController_GP.instance;
            if (_gp == null) return;
            _gp.OnScanStart += Scan;
            _gp.OnSurfaceDetected += Surface;
            _gp.OnUserTouch += Touch;
            _gp.OnSetReady += Ready;
        }

        protected override void OnDisabled()
        {
            // Covers a listener that found no controller, and also one whose controller was
            // destroyed first, since == then reports null.
            if (_gp == null) return;
            _gp.OnScanStart -= Scan;
            _gp.OnSurfaceDetected -= Surface;
            _gp.OnUserTouch -= Touch;
            _gp.OnSetReady -= Ready;
        }

        private void Scan() => Heard.Add("scan");
        private void Surface() => Heard.Add("surface");
        private void Touch() => Heard.Add("touch");
        /// <summary>
        /// Reads isReady while the event is being handled, so the recorded text shows whether the
        /// flag was set before the event was raised.
        /// </summary>
        private void Ready(bool state) => Heard.Add($"ready {state}, isReady {_gp!.isReady}");
    }

    // The listener comes before the controller in the scene: it still finds it, as every component of a scene
    // is created before any is enabled. The scene selector is the app's own publisher of the first two stages.
    private const string WithListener = """
    { "objects": [
        { "name": "Tutorial", "components": [ { "type": "StageListener" } ] },
        { "name": "GP", "components": [ { "type": "ARController_GP" } ] },
        { "name": "Select", "components": [ { "type": "Button" }, { "type": "SceneSelector_Aux", "mySceneToLoad": "Maleta" } ] }
    ] }
    """;

    [Fact]
    public void A_subscriber_of_the_scene_hears_the_stages_in_the_order_fired_with_readiness_already_set()
    {
        using var w = new AppWorld();
        w.WriteBuildList(AppWorld.Empty, WithListener);
        w.Open(0);
        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        w.Step(2);
        var listener = w.World.FindFirst<StageListener>()!;
        var gp = ARController_GP.instance!;

        // This one call accounts for the first two entries, scan and ready. The other three come
        // from the Fire calls below, and the repeated surface shows that repeats are passed on,
        // not merged.
        w.World.FindFirst<SceneSelector_Aux>()!.SelectScene();
        gp.FireSurfaceDetected();
        gp.FireSurfaceDetected();
        gp.FireUserTouch();
        Assert.Equal(["scan", "ready True, isReady True", "surface", "surface", "touch"], listener.Heard);

        listener.Enabled = false;
        gp.FireScanStart();
        // Five is the count before the listener was disabled, so the scan fired after that was not
        // heard.
        Assert.Equal(5, listener.Heard.Count); // it let go

        w.World.Scenes.UnloadSceneAsync(1);
        w.Step();
        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        w.Step(2);
        var next = w.World.FindFirst<StageListener>()!;
        ARController_GP.instance!.FireSetReady(true);
        Assert.Equal(["ready True, isReady True"], next.Heard); // the next scene's listener hears the next controller
    }
}
