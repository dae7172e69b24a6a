using System.Numerics;

namespace Vitrine.App.Tests;

/// <summary>The reference points' facing and forward tests, and the dimming by facing.</summary>
public class ReferencePointTests
{
    private static bool Shown(ButtonsWorld w) => w.Button<Interactions3D_Button_Info>("I1").SceneObject.ActiveSelf;

    private static ButtonsWorld Loaded(string settings)
    {
        var w = new ButtonsWorld(settings);
        w.LoadContent(3);
        w.App.Step(2);
        return w;
    }

    private static void TurnPoint(ButtonsWorld w, float degrees) =>
        w.World.Objects.FindByPath("Info01")!.Transform.Rotation = ButtonsWorld.Yaw(degrees);

    private const string Sixty = """, "minValue": 0.5, "maxValue": 1.1""";

    [Theory]
    // default limits: every facing passes; only what lies behind the camera is hidden
    [InlineData("", 120f, true)]
    [InlineData("", 180f, true)]
    // 0.5 to 1.1: the camera looks along the point's forward direction within 60 degrees
    [InlineData(Sixty, 50f, true)]
    [InlineData(Sixty, 70f, false)]
    [InlineData(Sixty, 180f, false)]
    public void The_facing_test_shows_or_hides_the_button_each_frame(string settings, float degrees, bool shown)
    {
        using var w = Loaded(settings);
        Assert.True(Shown(w));

        TurnPoint(w, degrees);
        w.App.Step();

        Assert.Equal(shown, Shown(w));
        Assert.Equal(shown, w.World.FindAll<ReferencePoint_Info>().Single(p => p.Name == "Info01").isVisible);

        TurnPoint(w, 0f);
        w.App.Step();
        Assert.True(Shown(w));
    }

    [Fact]
    public void A_point_behind_the_camera_hides_its_button_at_once_and_turning_back_shows_it()
    {
        using var w = Loaded("");
        w.Camera.Transform.Rotation = ButtonsWorld.Yaw(180f);
        w.App.Step();
        Assert.False(Shown(w));

        w.Camera.Transform.Rotation = ButtonsWorld.Yaw(0f);
        w.App.Step();
        Assert.True(Shown(w));
    }

    [Theory]
    [InlineData(0f, 0f, 5f, false)]    // the camera has walked past the point: behind it
    [InlineData(0f, 0f, 2.6f, false)]  // 0.4 m ahead: too close
    [InlineData(180f, 0f, 10f, true)]  // round the back, looking back at it from 7 m
    [InlineData(0f, 2f, -4f, true)]    // far off the world origin, raised, 7 m before it
    public void Ahead_of_the_camera_is_measured_from_the_camera_not_from_the_world_origin(float yaw, float y, float z, bool shown)
    {
        using var w = Loaded("");
        w.Camera.Transform.Position = new Vector3(-0.4f, y, z);
        w.Camera.Transform.Rotation = ButtonsWorld.Yaw(yaw);
        w.App.Step();
        Assert.Equal(shown, Shown(w));
    }

    [Fact]
    public void With_neverDesactive_a_button_once_shown_stays_shown_when_its_point_fails()
    {
        using var w = Loaded(""", "minValue": 0.5, "maxValue": 1.1, "neverDesactive": true""");
        Assert.True(Shown(w));

        TurnPoint(w, 90f);
        w.Camera.Transform.Rotation = ButtonsWorld.Yaw(180f);
        w.App.Step(2);

        Assert.True(Shown(w));
    }

    [Theory]
    [InlineData(0f, true)]    // facing 1: strictly between -0.5 and 1.1
    [InlineData(110f, true)]  // facing -0.34
    [InlineData(150f, false)] // facing -0.87: dimmed, and its open panel closes
    public void With_useAlpha_the_button_is_dimmed_outside_the_alpha_limits(float degrees, bool full)
    {
        using var w = Loaded(""", "useAlpha": true, "minValueAlpha": -0.5, "maxValueAlpha": 1.1""");
        var i1 = w.Button<Interactions3D_Button_Info>("I1");
        i1.button!.Press();

        TurnPoint(w, degrees);
        w.App.Step();

        Assert.Equal(full, i1.button.Interactable);
        Assert.Equal(full, i1.isOpen);
        Assert.Equal(full ? 1f : 0.5f, i1.myImages[0].Color.A);
    }

    [Fact]
    public void Default_alpha_limits_keep_the_button_dimmed()
    {
        using var w = Loaded(""", "useAlpha": true""");
        Assert.False(w.Button<Interactions3D_Button_Info>("I1").button!.Interactable);
    }
}
