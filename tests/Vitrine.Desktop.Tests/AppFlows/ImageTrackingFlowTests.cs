using Vitrine.App;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.Desktop.Tests;

/// <summary>The shipped image-tracking scene, driven by its replay through the headless host.</summary>
[Collection(ChildProcessCounting.Name)]
public class ImageTrackingFlowTests
{
    private static string Replay => Path.Combine(ShippedApp.Assets, "replays", "image-tracking.json");

    [Fact]
    public void The_posters_replay_finds_loses_and_finds_the_house_then_resumes_the_clip_where_it_stopped()
    {
        TestClips.PathOf(); // the scene's clip, made if the build has not made it yet
        using var app = new ShippedApp();
        var world = app.Start(replay: Replay);
        SceneObject Obj(string path) => world.Objects.FindByPath(path)!;
        int Found() => app.Log.Messages(LogLevel.Debug).Count(m => m.StartsWith("TRACK FOUND", StringComparison.Ordinal));
        int Lost() => app.Log.Count("LOST TARGET");
        void StepTo(int frame)
        {
            while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame);
        }

        StepTo(150); // turned to poster 1 on frame 100
        Assert.Equal("ImageTracking", world.Scenes.LoadedScenes.Single().Name);
        Assert.Contains("TRACK FOUND TargetTest1 | 0 | 0", app.Log.Messages(LogLevel.Debug));
        var house = Obj("Content/House/Main");
        Assert.True(house.ActiveSelf);
        Assert.False(Obj("Content/House/Main/Model/roof").ActiveSelf);
        Assert.NotNull(world.Objects.FindByPath("Content/House/Main/Model/tower")); // the exhibit's own model, not a stand-in
        Assert.True(System.Numerics.Vector3.Distance(new(-1.2f, 1.55f, 4.995f), house.Transform.Position) < 0.05f, house.Transform.Position.ToString());

        StepTo(162); // away on frame 160: the reports of frames 160 to 162, without the poster, keep it
        Assert.True(house.ActiveSelf);
        StepTo(163); // the fourth loses it
        Assert.Equal(1, Lost());
        Assert.False(house.ActiveSelf);

        StepTo(250); // back on frame 200
        Assert.Equal(2, Found());
        Assert.True(house.ActiveSelf);

        StepTo(400); // away on 260, to poster 2 on 300: the clip plays
        Assert.Contains("TRACK FOUND TargetTest2 | 1 | 0", app.Log.Messages(LogLevel.Debug));
        var video = world.FindFirst<ARContent_Object_Video>()!;
        var player = video.player!;
        Assert.True(player.IsPlaying);
        Assert.True(Obj("Content/Video/Main/Plane").ActiveSelf);
        Assert.False(house.ActiveSelf);

        StepTo(1060); // away on frame 1048, about 12.5 s into the clip
        Assert.Equal(VideoState.Idle, player.State);
        Assert.InRange(video.videoTime, 12.4, 12.6);
        Assert.Empty(TestClips.FfmpegChildren());

        StepTo(1110); // back on 1100: found again, prepared at the stored time
        long resumedAt = (long)Math.Floor(video.videoTime * 30 + 1e-6);
        Assert.True(player.IsPlaying);
        long shown = TestClips.FrameCode(player.Texture);
        Assert.InRange(shown, resumedAt, resumedAt + 10);
        Assert.Equal(shown, player.Frame);
        Assert.Empty(app.Log.Messages(LogLevel.Error));
    }
}
