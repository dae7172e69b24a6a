using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

/// <summary>Tablet detection, the canvas scaler it sets, and safe-area panels, on the devices the app is shown on.</summary>
public class ScreenAdaptationTests
{
    /// <summary>The notched phone: 141 pixels of notch at the top, 102 of home indicator below.</summary>
    private static readonly Rect NotchSafeArea = new(0, 102, 1170, 2532 - 141 - 102);

    /// <summary>
    /// A canvas scaled for an upright phone layout, with a safe-area panel, and an orientation manager that
    /// leaves the orientation alone (so the test turns the screen itself).
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Orientation", "components": [ { "type": "OrientationManager", "setOnStart": false } ] },
          { "name": "Canvas", "layer": "UI", "components": [
              { "type": "ScreenRect" }, { "type": "Canvas" },
              { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5 },
              { "type": "SetCanvasScaler" } ],
            "children": [
              { "name": "Safe Area", "layer": "UI", "components": [
                  { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  { "type": "SafeAreaUtil", "updateRefresh": true } ] },
              { "name": "Fixed Area", "layer": "UI", "components": [
                  { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20] },
                  { "type": "SafeAreaUtil" } ] } ] }
        ] }
        """;

    private static AppWorld Open(int width, int height, float dpi, Rect? safeArea = null)
    {
        var w = new AppWorld();
        w.World.Screen.SetSize(width, height, dpi, safeArea);
        w.WriteBuildList(Scene);
        w.Open(0);
        return w;
    }

    private static T Get<T>(AppWorld w, string name) where T : class => w.World.Find(name)!.GetComponent<T>()!;

    private static (Vector2 Min, Vector2 Max) Anchors(AppWorld w, string name)
    {
        var r = Get<ScreenRect>(w, name);
        return (r.AnchorMin, r.AnchorMax);
    }

    [Theory]
    [InlineData(1080, 1920, 420f, false)] // the phone preset: 5.2 inches
    [InlineData(1170, 2532, 460f, false)] // the notched phone: 6.1 inches
    [InlineData(1536, 2048, 264f, true)]  // the tablet preset: 9.7 inches, 3:4
    [InlineData(2048, 1536, 264f, true)]  // the same tablet on its side
    [InlineData(2400, 1080, 400f, false)] // 6.58 inches, but 2400 / 1080 is 2 in whole numbers
    [InlineData(1280, 800, 213f, true)]   // 7.1 inches
    [InlineData(1280, 800, 320f, false)]  // the same pixels, 4.7 inches
    public void A_tablet_is_over_six_and_a_half_inches_and_less_than_twice_as_long_as_wide(int width, int height, float dpi, bool tablet)
    {
        using var w = new AppWorld();
        w.World.Screen.SetSize(width, height, dpi);
        Assert.Equal(tablet, DetectIfTablet.GetIsTablet());
        Assert.Equal(["Is Tablet: " + (tablet ? "True" : "False")], w.Lines(LogLevel.Info, "Is Tablet"));
    }

    [Theory]
    [InlineData(1080, 1920, 420f, 0f, 0.5f)] // a phone: width in portrait, halfway once turned
    [InlineData(1536, 2048, 264f, 1f, 1f)]   // a tablet: height, however it is held
    public void The_canvas_matches_width_on_phones_height_on_tablets_and_a_turned_phone_goes_halfway(
        int width, int height, float dpi, float upright, float turned)
    {
        using var w = Open(width, height, dpi);
        var scaler = Get<CanvasScaler>(w, "Canvas");
        var set = Get<SetCanvasScaler>(w, "Canvas");
        w.Step(15); // past the tablet test (0.1 s) and the manager's start of the orientation checks (0.2 s)
        Assert.Equal((upright, upright), (scaler.MatchWidthOrHeight, set.originalValue));

        w.World.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        w.Step();
        Assert.Equal(turned, scaler.MatchWidthOrHeight);

        // Turned back and the check ended: the value chosen at start again, and it no longer follows.
        w.World.Screen.Orientation = ScreenOrientation.Portrait;
        w.Step();
        Assert.Equal(upright, scaler.MatchWidthOrHeight);
        set.EndOrientationCheck();
        w.World.Screen.Orientation = ScreenOrientation.LandscapeRight;
        w.Step(2);
        Assert.Equal(upright, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void Before_the_manager_starts_the_check_a_turned_phone_keeps_its_start_value()
    {
        using var w = Open(1080, 1920, 420f);
        var scaler = Get<CanvasScaler>(w, "Canvas");
        w.Step(8); // the tablet test has run (0.1 s), the manager's call (0.2 s) has not
        w.World.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        w.Step();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        w.Step(6);
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_safe_area_panel_keeps_clear_of_the_notch_and_follows_a_rotation_when_it_refreshes()
    {
        using var w = Open(1170, 2532, 460f, NotchSafeArea);
        var upright = (new Vector2(0, 102f / 2532), new Vector2(1, (2532 - 141f) / 2532));
        Assert.Equal(upright, Anchors(w, "Safe Area"));
        Assert.Equal(upright, Anchors(w, "Fixed Area"));
        Assert.Equal(new Vector2(-20, -20), Get<ScreenRect>(w, "Fixed Area").SizeDelta); // offsets untouched

        // Turned a quarter anticlockwise, the notch is on the left and the home indicator on the right.
        w.World.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        w.Step();
        Assert.Equal((new Vector2(141f / 2532, 0), new Vector2((2532 - 102f) / 2532, 1)), Anchors(w, "Safe Area"));
        Assert.Equal(new Rect(141, 0, 2532 - 141 - 102, 1170), Get<SafeAreaUtil>(w, "Safe Area").LastSafeArea);
        Assert.Equal(upright, Anchors(w, "Fixed Area")); // checked before its first frame only

        // Laid out: the panel's corners on screen are the safe area's.
        w.Step();
        var bounds = Get<ScreenRect>(w, "Safe Area").ScreenBounds;
        Assert.Equal(141f, bounds.X, 0.5f);
        Assert.Equal(2532f - 102f, bounds.XMax, 0.5f);
        Assert.Equal((0f, 1170f), (bounds.Y, bounds.YMax));
    }

    [Fact]
    public void A_safe_area_that_is_the_whole_screen_gives_the_whole_canvas()
    {
        using var w = Open(1080, 1920, 420f);
        Assert.Equal((Vector2.Zero, Vector2.One), Anchors(w, "Safe Area"));
        Assert.Equal(new Rect(0, 0, 1080, 1920), Get<SafeAreaUtil>(w, "Safe Area").LastSafeArea);
    }
}
