/*
 * Plays one replay of touches through a single world and stops at chosen frames to check what each
 * gesture did to the house. RunTo advances the world and saves a dump under the step's name;
 * PositionIn and ActiveIn read those dumps, while the handler, camera and label are read live. The
 * stages build on one another: the starting scale, the moved position and the teleport target are
 * kept and compared with later stages, so they must run in frame order.
 */
using System.Numerics;
using System.Text.Json;
using Vitrine.App;
using Vitrine.Desktop.Dump;
using Vitrine.Engine;
using Xunit.Abstractions;

namespace Vitrine.Desktop.Tests;

/// <summary>The shipped view scene with the house handled by the shipped replay, run by the host, with a dump at each step.</summary>
public class ViewHandlingTests(ITestOutputHelper output)
{
    private const string Holder = "Content/Holder";

    /// <summary>
    /// Takes the first object with this path; First throws when none matches, so a missing object
    /// fails the test here.
    /// </summary>
    private static Vector3 PositionIn(JsonElement dump, string path)
    {
        var o = dump.GetProperty("objects").EnumerateArray().First(e => e.GetProperty("path").GetString() == path);
        var p = o.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    private static bool ActiveIn(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().First(e => e.GetProperty("path").GetString() == path).GetProperty("activeInHierarchy").GetBoolean();

    [Fact]
    public void The_replay_places_moves_turns_pinches_teleports_and_steps_into_the_house()
    {
        using var app = new ShippedApp();
        var world = app.StartCommandLine("--replay", ShippedApp.ViewHandlingReplay);
        var dumps = new Dictionary<string, JsonElement>();
        // Steps only while the count is below the given frame, so the targets must rise; a lower
        // one would dump the present state without stepping.
        void RunTo(int frame, string step)
        {
            while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame);
            var file = Path.Combine(Path.GetDirectoryName(app.DumpFile)!, $"view-{step}.json");
            WorldDump.Write(world, file);
            // The clone does not depend on its JsonDocument, so earlier steps stay readable after
            // the world has moved on.
            dumps[step] = JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();
        }

        RunTo(84, "floor");
        Assert.NotEmpty(world.FindFirst<Vitrine.XR.PlaneDetector>()!.Trackables);
        var h = world.FindFirst<Handler3DTouchBase>()!;
        var eye = world.MainCamera!.Transform.Position with { Y = 0 };
        // With height removed from both the eye and the direction, the dot product below gives
        // metres along the floor.
        var ahead = Vector3.Normalize(world.MainCamera.Transform.Forward with { Y = 0 });

        // "Place here", as a visitor taps it: the house on the floor straight ahead, one metre away or as far
        // (up to three) as it takes to be seen whole.
        RunTo(95, "placed");
        Assert.Equal(["DefaultContent", "View"], dumps["placed"].GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).Order().ToArray());
        var placed = PositionIn(dumps["placed"], Holder);
        float away = Vector3.Dot(placed - eye, ahead);
        Assert.True(away is > 1.2f and <= Handler3DTouchBase.MaxStartDistance + 0.01f, $"placed {away} m ahead");
        // Rules out a sideways offset: a house 2 m ahead and 0.1 m to one side also gives an away
        // of 2, but lies 0.1 m from this point and fails.
        Near(eye + ahead * away, placed, 0.05f);
        float start = h.offset!.LocalScale.X;
        Assert.True(start is > 0f and <= 0.1f + 1e-5f, $"starting scale {start}");
        Near(placed, PositionIn(dumps["placed"], "Movement Floor"), 0.05f);

        RunTo(130, "moved");
        var moved = PositionIn(dumps["moved"], Holder);
        Assert.True(moved.X > 0.1f, $"moved to {moved}");   // dragged right along the floor
        Assert.Equal(0f, moved.Y, 3);
        // Read from the live object, so it has to be taken before the next RunTo turns it.
        float headingBefore = h.content!.EulerAngles.Y;

        RunTo(170, "turned");
        // A turn either way counts: -30 degrees wraps to 330 and passes, while -5 wraps to 355 and
        // fails as too small.
        float turned = Rotations.Wrap360(h.content.EulerAngles.Y - headingBefore);
        Assert.True(turned is > 10f and < 350f, $"turned by {turned}");
        Near(moved, PositionIn(dumps["turned"], Holder));       // turned in place
        Assert.Equal(start, h.offset.LocalScale.X, 5);          // a turn is not a pinch

        RunTo(202, "pinched");
        Assert.True(h.offset.LocalScale.X < 0.95f * start, $"scale {start} -> {h.offset.LocalScale.X}");
        var readout = world.FindFirst<ContentScaleLabel>()!;
        Assert.EndsWith(" %", readout.Text);

        RunTo(223, "tapped");
        Assert.True(ActiveIn(dumps["tapped"], "Teleport Button"));
        // This spot is the expected holder position for the teleport, the saved-position log line
        // and the return from inside.
        var target = PositionIn(dumps["tapped"], "Teleport Button");
        Assert.Equal(0f, target.Y, 2);

        RunTo(255, "teleported");
        Assert.False(ActiveIn(dumps["teleported"], "Teleport Button"));
        Near(target, PositionIn(dumps["teleported"], Holder));

        RunTo(285, "inside");
        Assert.True(h.navigating);
        Assert.Equal(1f, h.offset.LocalScale.X);
        Assert.Contains(app.Log.Entries, e => e.Message == "Saved content position in " + Vectors.Format(target));
        var camera = world.MainCamera!.Transform.Position;
        Near(camera, world.Objects.FindByPath("Content/Holder/Offset/Viewpoints/Floor 1 Room")!.Transform.Position, 0.05f);

        RunTo(315, "left");
        Assert.False(h.navigating);
        Near(target, PositionIn(dumps["left"], Holder));
        Assert.Contains(app.Log.Entries, e => e.Message.StartsWith("Retrieved saved position, current position now is: ", StringComparison.Ordinal));
        Assert.Equal(0, world.Log.ErrorCount);
        output.WriteLine(string.Join("\n", app.Log.Entries.Select(e => e.Message).Where(m => !m.StartsWith("[Singleton]", StringComparison.Ordinal))));
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
