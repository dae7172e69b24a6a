/*
 * Opens an exhibit's 3D view from the menu through a generated replay, then projects the eight
 * corners of its bounding box to the screen and compares the rectangle around them with the free
 * frame. One world serves both orientations in turn, so the turned case also shows that the view
 * is framed anew after a rotation. Each device and exhibit pair gets its own app.
 */
using System.Numerics;
using Vitrine.App;
using Vitrine.Desktop.Window;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The 3D view frames each exhibit from the bounds of its meshes inside the screen's free area (between the tip
/// above and the exhibit row below), on every device, upright and turned.
/// </summary>
public class ThreeDViewFramingTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var device in new[] { "phone", "phone-notch", "tablet" })
            foreach (var exhibit in new[] { "House", "Maleta", "Necessaire" })
                data.Add(device, exhibit);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_whole_exhibit_fills_the_free_area_upright_and_turned(string device, string exhibit)
    {
        using var app = new ShippedApp();
        var replay = app.WriteReplay($$"""
            { "events": [
              { "frame": 20, "type": "tapObject", "path": "Canvas/Title Area/Start" },
              { "frame": 50, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Exhibits/{{exhibit}}/3D view" } ] }
            """);
        var world = app.StartWith(o => o with { Device = DevicePreset.Parse(device) }, replay: replay);
        // The last tap is at frame 50, which leaves 60 frames for the view to load and frame the
        // exhibit.
        for (int f = 0; f < 110; f++) world.Step(ShippedApp.Frame);

        foreach (var orientation in new[] { ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft })
        {
            world.Screen.RotateDevice(orientation);
            for (int f = 0; f < 4; f++) world.Step(ShippedApp.Frame);
            var root = world.FindFirst<ContentToHandle>()!;
            var model = root.model3d ?? root.offset!;
            var (min, max) = ModelAsset.ComputeBounds(model.SceneObject);
            var camera = world.MainCamera!;
            var free = world.Objects.FindByPath("View Canvas/Safe Area/3D UI/Frame")!.GetComponent<ScreenRect>()!.ScreenBounds;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            // The three low bits of i choose min or max per axis: i = 5 gives max X, min Y, max Z.
            for (int i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), model.LocalToWorldMatrix);
                var p = camera.WorldToScreenPoint(corner);
                // Depth is checked first, because a point behind the camera can still project to
                // plausible screen coordinates.
                Assert.True(p.Z > camera.NearClipPlane, $"{orientation}: a corner of {exhibit} is behind the camera");
                (x0, y0, x1, y1) = (Math.Min(x0, p.X), Math.Min(y0, p.Y), Math.Max(x1, p.X), Math.Max(y1, p.Y));
            }
            var shown = new Rect(x0, y0, x1 - x0, y1 - y0);
            Assert.True(Pictures.Inside(shown, free, 2f), $"{orientation}: {exhibit} at {shown} reaches out of the free area {free}");
            // One dimension is enough, as the exhibit's shape decides which limit it meets first.
            // In a 1000 × 600 area it must be wider than 800 or taller than 480.
            Assert.True(shown.Width > 0.8f * free.Width || shown.Height > 0.8f * free.Height, $"{orientation}: {exhibit} at {shown} is lost in the free area {free}");
        }
    }
}
