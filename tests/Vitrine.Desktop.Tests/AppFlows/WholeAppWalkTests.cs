using System.Numerics;
using System.Text.Json;
using Vitrine.App;
using Vitrine.Desktop.Dump;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;
using Xunit.Abstractions;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The shipped walk through the whole app (assets/replays/whole-app.json), started as <c>--replay</c> alone
/// starts it, with a dump after each flow: the scenes loaded, nothing of a flow left once it is left (its
/// objects, routines, background work, clip decoders), and the preference values.
/// </summary>
[Collection(ChildProcessCounting.Name)]
public sealed class WholeAppWalkTests(ITestOutputHelper output)
{
    public static string Walk => Path.Combine(ShippedApp.Assets, "replays", "whole-app.json");

    [Fact]
    public void The_walk_goes_through_every_flow_and_each_leaves_nothing_behind()
    {
        TestClips.PathOf(); // the posters' clip, made if the build has not made it yet
        using var app = new ShippedApp();
        var world = app.StartCommandLine("--replay", Walk);
        var folder = Path.GetDirectoryName(app.DumpFile)!;
        JsonElement dump = default;
        // Frames are the replay's: its waitIdle events hold it while a picture downloads.
        void StepTo(int frame)
        {
            // As the headless host steps: background work (a download) gets the time a frame takes on a device.
            while (app.ReplayFrame < frame)
            {
                world.Step(ShippedApp.Frame);
                if (!world.Background.IsIdle) world.Background.WaitForPost(TimeSpan.FromSeconds(ShippedApp.Frame));
            }
        }
        void DumpAt(int frame, string flow)
        {
            StepTo(frame);
            var file = Path.Combine(folder, $"walk-{flow}.json");
            WorldDump.Write(world, file);
            dump = JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();
        }
        string[] Scenes() => [.. dump.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()!)];
        int? Pref(string key) => dump.GetProperty("preferences").TryGetProperty(key, out var v) ? v.GetInt32() : null;
        HashSet<string> Paths() => [.. dump.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("scene").GetString() + ": " + o.GetProperty("path").GetString())];
        bool Shown(string path) => world.Input.WhyNoScreenPoint!(path) == null;

        DumpAt(15, "start");
        Assert.Equal(["Menu"], Scenes());
        int menuRoutines = world.Routines.RunningCount;
        var menuObjects = Paths();

        // Back on the menu after a flow: only the menu's objects and routines, nothing running in the background,
        // no clip decoder, and the menu's list shown at once.
        void BackOnTheMenu(string flow, int? sceneToLoad, params string[] left)
        {
            Assert.Equal(["Menu"], Scenes());
            var objects = dump.GetProperty("objects").EnumerateArray().ToList();
            foreach (var scene in left)
                Assert.DoesNotContain(objects, o => o.GetProperty("scene").GetString() == scene);
            // The hubs made on first use by their accessor and the screen watcher made for its first listener live
            // for the run, by design; nothing else may stay.
            var now = Paths();
            now.RemoveWhere(p => (p.StartsWith("Persistent: (singleton) ", StringComparison.Ordinal) || p == "Persistent: ScreenWatcher") && !menuObjects.Contains(p));
            Assert.True(now.SetEquals(menuObjects), $"after {flow}, besides the menu's own: [{string.Join(", ", now.Except(menuObjects))}]; gone: [{string.Join(", ", menuObjects.Except(now))}]");
            // The menu's own start-up routines (its checks, its timers) may have ended meanwhile; none may be added.
            Assert.True(world.Routines.RunningCount <= menuRoutines, $"after {flow}: {world.Routines.RunningCount} routines, the menu alone runs {menuRoutines}");
            menuRoutines = world.Routines.RunningCount;
            Assert.True(world.IsSettled, $"after {flow}: something is still under way");
            Assert.Empty(TestClips.FfmpegChildren());
            Assert.Null(Pref(PublicConstants.key_BackToMenu)); // taken by the menu as it showed its list
            Assert.Equal(sceneToLoad, Pref(PublicConstants.key_ARSceneToLoad));
            Assert.Equal(-1, Pref(PublicConstants.key_AllowedCategory));
        }

        // ---- The floor ----
        DumpAt(160, "floor-scan");
        Assert.Equal(["GroundPlane"], Scenes());
        Assert.NotEmpty(world.FindFirst<Vitrine.XR.PlaneDetector>()!.Trackables);
        DumpAt(195, "floor-placed");
        Assert.Equal(["GroundPlane", "GP_Maleta"], Scenes());
        var suitcase = world.Objects.FindByPath("Content/Model")!.Transform;
        var placedAt = suitcase.Position;
        DumpAt(240, "floor-dragged");
        Assert.True(Vector3.Distance(placedAt, suitcase.Position) > 0.05f, "the drag did not move the suitcase");
        float scale = suitcase.LocalScale.X;
        DumpAt(340, "floor-pinched");
        Assert.True(suitcase.LocalScale.X < scale, "the pinch did not make it smaller");
        DumpAt(430, "floor-another");
        Assert.Equal(["GroundPlane", "GP_Necessaire"], Scenes());
        DumpAt(600, "floor-new-spot");
        Assert.Equal(["GroundPlane", "GP_House"], Scenes());
        DumpAt(690, "floor-left");
        BackOnTheMenu("the floor", null, "GroundPlane", "GP_House"); // the exhibit chosen was used up by its placement
        Assert.True(Shown("Canvas/Exhibits Area/List/Exhibits/House/AR view"));

        // ---- The AR view, the 3D view ----
        DumpAt(850, "view-placed");
        Assert.Equal(["View", "DefaultContent"], Scenes());
        var holder = world.Objects.FindByPath("Content/Holder")!.Transform;
        var housePlaced = holder.Position;
        DumpAt(900, "view-moved");
        Assert.True(holder.Position.X - housePlaced.X > 0.05f, "the drag did not move the house");
        // The house's pins: the roof's card, the upper floor opened and closed, a floor stepped into and left.
        const string pins = "Buttons Canvas/Safe Area/House Buttons";
        const string model = "Content/Holder/Offset/Model";
        bool Active(string path) => world.Objects.FindByPath(path)!.ActiveInHierarchy;
        StepTo(945);
        Assert.True(Active($"{pins}/Cards/The roof"), "the roof's info card did not open");
        StepTo(975);
        Assert.False(Active($"{model}/roof"), "the roof was not switched off");
        StepTo(1005);
        Assert.True(Active($"{model}/roof"), "the roof did not come back");
        var handler = world.FindFirst<Handler3DTouchBase>()!;
        StepTo(1045);
        Assert.True(handler.navigating, "the ground floor was not stepped into");
        StepTo(1075);
        Assert.False(handler.navigating);
        DumpAt(1120, "view-3d");
        Assert.False(ARManager.Instance!.isAR);
        DumpAt(1200, "view-left");
        BackOnTheMenu("the AR and 3D views", 2, "View", "DefaultContent"); // the house's content scene, kept for the view scene

        // ---- The posters ----
        DumpAt(1310, "posters-found");
        Assert.Equal(["ImageTracking"], Scenes());
        Assert.True(world.Objects.FindByPath("Content/House/Main")!.ActiveSelf);
        DumpAt(1550, "posters-clip");
        var video = world.FindFirst<ARContent_Object_Video>()!;
        Assert.True(video.player!.IsPlaying);
        DumpAt(1580, "posters-lost");
        Assert.Equal(VideoState.Idle, video.player.State);
        double stoppedAt = video.videoTime;
        Assert.InRange(stoppedAt, 2.5, 3.5);
        DumpAt(1660, "posters-resumed");
        Assert.True(video.player.IsPlaying);
        Assert.True(video.videoTime >= stoppedAt, $"the clip went back to {video.videoTime} s from {stoppedAt} s");
        DumpAt(1780, "posters-left");
        BackOnTheMenu("the posters", 2, "ImageTracking");

        // ---- The gallery ----
        DumpAt(1860, "gallery-list");
        Assert.Equal(["Gallery"], Scenes());
        StepTo(1900);
        var gallery = GalleryManager.instance!;
        Assert.True(Frames.StepUntil(world, () => gallery.isFullscreen && gallery.OpensInProgress == 0, TimeSpan.FromSeconds(20)), "the first picture did not open");
        Assert.Equal("Galeria/01", gallery.currentData.key);
        DumpAt(app.ReplayFrame + 1, "gallery-open");
        StepTo(1950);
        Assert.True(Frames.StepUntil(world, () => gallery.OpensInProgress == 0, TimeSpan.FromSeconds(20)));
        Assert.Equal("Galeria/02", gallery.currentData.key); // swiped to the next
        var zoom = world.FindFirst<Zoom>()!;
        float fitted = zoom.slider!.Value;
        StepTo(1970);
        Assert.True(zoom.slider.Value > fitted, "the pinch did not zoom in");
        StepTo(2060);
        var info = world.FindFirst<InfoBoxBehaviour>()!;
        Assert.Equal(!info.fader!.GetStartFaded(), info.isOpen); // "Info" turned the caption box over
        DumpAt(2100, "gallery-back");
        Assert.False(gallery.isFullscreen);
        DumpAt(2170, "gallery-left");
        BackOnTheMenu("the gallery", 2, "Gallery");
        var data = world.Options.DataDirectory;
        foreach (var picture in new[] { "01", "02" })
            Assert.True(File.Exists(Path.Combine(data, "Galeria", picture + ".jpg")), $"picture {picture} was not kept");

        // ---- The about panel, and the title ----
        StepTo(2260);
        Assert.True(Shown("Canvas/About Area/Close"), "the about panel is not shown");
        DumpAt(2360, "end");
        Assert.Equal(["Menu"], Scenes());
        Assert.True(Shown("Canvas/Title Area/About"), "the walk does not end on the title");
        Assert.False(Shown("Canvas/About Area/Close"));

        Assert.Empty(app.Log.Messages(LogLevel.Error));
        Assert.Empty(app.Log.Messages(LogLevel.Warning));
        output.WriteLine($"walk dumps in {folder}; {world.Time.FrameCount} frames");
    }
}
