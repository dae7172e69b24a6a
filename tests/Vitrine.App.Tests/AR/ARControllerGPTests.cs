using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

public class ARControllerGPTests
{
    private const string GroundPlane = """{ "objects": [ { "name": "GP", "components": [ { "type": "ARController_GP" } ] } ] }""";

    private const string TwoOnOneObject = """
    { "objects": [ { "name": "GP", "components": [ { "type": "ARController_GP" }, { "type": "ARController_GP" } ] } ] }
    """;

    [Fact]
    public void Readiness_is_set_before_the_ready_subscribers_run()
    {
        using var w = new AppWorld();
        w.WriteBuildList(GroundPlane);
        w.Open(0);
        var gp = ARController_GP.instance!;
        var seen = new List<string>();
        gp.OnSetReady += state => seen.Add($"{state} {gp.isReady}");

        Assert.False(gp.isReady);
        gp.FireSetReady(true);

        Assert.Equal(["True True"], seen);
    }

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
        first.FireSetReady(true);
        first.SetWorldOriginPos(new Vector3(1, 0, 3));
        first.SetWorldOriginRot(Quaternion.Identity);
        first.SetCurrentModelScalePerc(0.5f);
        first.SetCurrentModelPos(new Vector3(1, 0, 3));

        w.World.Scenes.UnloadSceneAsync(1);
        w.Step();
        Assert.True(ARController_GP.instance == null); // the slot still holds the destroyed one
        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        w.Step();

        var second = ARController_GP.instance!;
        Assert.NotSame(first, second);
        Assert.False(second.isReady);
        Assert.Equal(Vector3.Zero, second.arWorldOrigin_Pos);
        Assert.Equal(new Quaternion(0, 0, 0, 0), second.arWorldOrigin_Rot);
        Assert.Equal(0f, second.currentModelScalePerc);
        Assert.Equal(Vector3.Zero, second.currentModelPosition);
    }

    [Fact]
    public void Stage_events_reach_their_subscribers()
    {
        using var w = new AppWorld();
        w.WriteBuildList(GroundPlane);
        w.Open(0);
        var gp = ARController_GP.instance!;
        var seen = new List<string>();
        gp.OnScanStart += () => seen.Add("scan");
        gp.OnSurfaceDetected += () => seen.Add("surface");
        gp.OnUserTouch += () => seen.Add("touch");

        gp.FireScanStart();
        gp.FireSurfaceDetected();
        gp.FireUserTouch();

        Assert.Equal(["scan", "surface", "touch"], seen);
    }
}
