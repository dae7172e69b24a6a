/*
 * Tests how ARContent_Object_Video starts, stops and resumes its clip as a target is found and
 * lost, and when its plane is visible. Open loads the scene, assigns the clips and makes the image
 * Transform, and has to come first. Found fires the event and steps until playback runs, while
 * tests about the preparing phase call FireTrackFound directly to stay inside it. The resume
 * position lives in videoTime, and FrameCode reads from the picture which frame is really showing,
 * at 30 frames per second of clip.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>The video kind of target content, playing the generated stopwatch clip.</summary>
[Collection(ChildProcessCounting.Name)]
public sealed class VideoContentTests : IDisposable
{
    /// <summary>
    /// The plane is both the player's target renderer and the content's videoPlane, and it is a
    /// child of Main. That lets the tests tell a hidden picture from a hidden container. Open
    /// replaces KEEP.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "AR", "components": [ { "type": "TrackedImageService" }, { "type": "ARController_IT" } ] },
      { "name": "Container", "components": [ { "type": "ARContent_Container", "keepOnTargetLost": KEEP, "categoriesObjects": [ { "ref": "Video" } ] } ] },
      { "name": "Video",
        "components": [
          { "type": "VideoPlayer", "width": 160, "height": 90, "targetRenderer": { "ref": "Video/Main/Plane" } },
          { "type": "ARContent_Object_Video", "mainContainer": { "ref": "Video/Main" }, "videoPlane": { "ref": "Video/Main/Plane" }, "activationsCount": 2 } ],
        "children": [ { "name": "Main", "children": [ { "name": "Plane", "components": [ { "type": "MeshRenderer", "primitive": "Plane" } ] } ] } ] }
    ] }
    """;

    private readonly AppWorld _w = new();
    private ARController_IT _it = null!;
    private ARContent_Object_Video _video = null!;
    private Transform _image = null!;

    public void Dispose() => _w.Dispose();

    private VideoPlayer Player => _video.player!;
    private SceneObject Plane => _w.World.Objects.FindByPath("Video/Main/Plane")!;
    private SceneObject Main => _w.World.Objects.FindByPath("Video/Main")!;

    private void Open(bool keep = false)
    {
        _w.WriteBuildList(Scene.Replace("KEEP", keep ? "true" : "false"));
        _w.Open(0);
        _it = ARController_IT.instance!;
        _video = _w.World.FindFirst<ARContent_Object_Video>()!;
        // The scene names no clips, so they are assigned before any target is found. The element
        // of a found event is the index into this array.
        _video.clips = [TestClips.Clip(), TestClips.Clip()];
        _image = new SceneObject(_w.World, "Image").Transform;
        _image.Position = new Vector3(0, 1, 2);
    }

    /// <summary>
    /// Waits out the preparation, so on return the clip is playing and the plane is shown. A test
    /// that needs the target lost before that point cannot use it.
    /// </summary>
    private void Found(int element)
    {
        _it.FireTrackFound(0, element, _image);
        Assert.True(TestClips.StepUntil(_w.World, () => Player.IsPlaying, 10));
        Assert.True(Plane.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // the target comes back naming the other clip: it still resumes there
    public void Lost_at_12_5_s_and_found_again_the_clip_resumes_at_12_5_s(int elementOnReturn)
    {
        Open();
        Found(0);
        // The step after the seek lets the new frame reach the texture. At 30 frames per second
        // 12.5 s is frame 12.5 x 30 = 375.
        Player.Time = 12.5;
        _w.Step();
        Assert.Equal(375, TestClips.FrameCode(Player.Texture));

        _it.FireTrackLost();
        // The position must have been saved before the player went idle, because the player no
        // longer holds it afterwards.
        Assert.Equal(12.5, _video.videoTime, 6);
        Assert.Equal(VideoState.Idle, Player.State);
        Assert.False(Plane.ActiveSelf);

        Found(elementOnReturn);
        Assert.Same(_video.clips[elementOnReturn], Player.Clip);
        Assert.Equal(375, TestClips.FrameCode(Player.Texture));
        _w.Step(30);
        // Thirty steps of 1/60 s make 0.5 s, or 15 frames, so 375 becomes 390. This shows that the
        // clip runs on from the resume point and is not frozen there.
        Assert.Equal(390, TestClips.FrameCode(Player.Texture));
    }

    [Fact]
    public void Kept_on_lost_the_video_still_stops_and_its_plane_hides_but_the_container_stays()
    {
        Open(keep: true);
        Found(0);
        _w.Step(10);
        _it.FireTrackLost();

        Assert.Equal(VideoState.Idle, Player.State);
        Assert.False(Plane.ActiveSelf);
        // Keeping content on lost applies to the container alone. The picture goes because its
        // player has stopped.
        Assert.True(Main.ActiveSelf);
        Assert.Empty(TestClips.FfmpegChildren());
    }

    [Fact]
    public void A_clip_played_to_its_end_hides_the_plane_and_leaves_the_container_shown()
    {
        Open();
        Found(0);
        // Jumps close to the end so that the test has to play only the last moments of the clip.
        Player.Time = 19.9;
        Assert.True(TestClips.StepUntil(_w.World, () => Player.State == VideoState.Ended, 20));
        Assert.False(Plane.ActiveSelf);
        Assert.True(Main.ActiveSelf);

        // Looking away and back plays it again from the start, instead of showing only the printed poster.
        _it.FireTrackLost();
        // A clip that has ended leaves no resume point. Saving the end position here would make
        // the next found event end again almost at once.
        Assert.Equal(0, _video.videoTime);
        Found(0);
        Assert.Equal(0, TestClips.FrameCode(Player.Texture));
    }

    [Fact]
    public void The_plane_is_hidden_from_creation_until_the_found_clip_is_ready()
    {
        Open();
        Assert.False(Plane.ActiveSelf);
        // Fired directly, because the Found helper would step past the preparing phase that this
        // test looks at. The container appears with the event, and the plane only when playback
        // runs.
        _it.FireTrackFound(0, 0, _image);
        Assert.False(Plane.ActiveSelf);
        Assert.True(Main.ActiveSelf);
        Assert.True(TestClips.StepUntil(_w.World, () => Player.IsPlaying, 10));
        Assert.True(Plane.ActiveSelf);
    }

    [Fact]
    public void Found_again_after_a_lost_a_clip_played_to_its_end_still_hides_the_plane()
    {
        Open();
        Found(0);
        // One lost and found cycle comes before the end of the clip, so the reaction to the end
        // has to survive the player being stopped and started again.
        _it.FireTrackLost();
        Found(0);
        Player.Time = 19.9;
        Assert.True(TestClips.StepUntil(_w.World, () => Player.State == VideoState.Ended, 20));
        Assert.False(Plane.ActiveSelf);
    }

    [Fact]
    public void Selecting_another_clip_while_one_plays_starts_it_from_the_beginning()
    {
        Open();
        Found(0);
        Player.Time = 12.5;
        _w.Step();
        _it.FireTrackLost();
        Found(0); // resumed at 12.5
        // The content still carries the 12.5 s resume point at this moment. Choosing another clip
        // has to clear it, or the new clip would start in the middle.
        _video.SelectVideo(1);
        Assert.Equal(0, _video.videoTime);
        Assert.True(TestClips.StepUntil(_w.World, () => Player.IsPlaying, 10));
        Assert.Same(_video.clips[1], Player.Clip);
        // Stepping until playback starts may let a few frames pass, so anything within the first
        // second is accepted. A clip resumed at 12.5 s would show 375 or more.
        Assert.True(TestClips.FrameCode(Player.Texture) < 30, $"frame {TestClips.FrameCode(Player.Texture)}");
    }

    [Fact]
    public void A_target_lost_while_the_clip_prepares_never_starts_it()
    {
        Open();
        Found(0);
        Player.Time = 12.5;
        _w.Step();
        _it.FireTrackLost();
        _it.FireTrackFound(0, 0, _image);
        _it.FireTrackLost(); // before the player had its first frame
        _w.Step(5);

        Assert.False(Player.IsPlaying);
        Assert.False(Plane.ActiveSelf);
        Assert.Equal(12.5, _video.videoTime, 6); // the resume point survives the flicker
    }

    [Fact]
    public void Lost_while_preparing_the_resume_point_is_the_one_kept_not_where_the_preparing_player_stands()
    {
        Open();
        Found(0);
        Player.Time = 12.5;
        _w.Step();
        _it.FireTrackLost();
        _it.FireTrackFound(0, 0, _image);
        // Confirms that the player has not become ready yet, without which the rest of the test
        // would prove nothing.
        Assert.True(_video.isPreparing);
        // Gives the player a position that differs from the saved one. If the lost event copied
        // the player's time now, videoTime would become 3 instead of staying at 12.5.
        Player.Time = 3; // the player still preparing stands elsewhere
        _it.FireTrackLost();
        Assert.Equal(12.5, _video.videoTime, 6);

        Found(0);
        Assert.Equal(375, TestClips.FrameCode(Player.Texture));
    }
}
