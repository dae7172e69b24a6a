/*
 * Drives a VideoController_Simple and the VideoPlayer beside it through a one-scene world,
 * checking play requests during preparation, the restart after the end and repeated full-screen
 * calls. Each test calls Open first, which fills the fields the assertions use, and then steps the
 * world by hand so that decoding and end-of-video handling can happen.
 */
using Vitrine.Engine;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

public sealed class VideoControllerSimpleTests : IDisposable
{
    private readonly AppWorld _w = new();
    private VideoController_Simple _controls = null!;
    private SceneObject _picture = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Read through the controller, so it can be used only after Open has run.
    /// </summary>
    private VideoPlayer Player => _controls.player!;

    /// <summary>
    /// Passing false leaves the video unlocked from the frames, so the controller can still be seen
    /// preparing when Open returns.
    /// </summary>
    private void Open(bool waitForDecoder = true)
    {
        _w.World.Video.FrameLocked = waitForDecoder;
        _w.WriteBuildList("""
        { "objects": [
          { "name": "Screen", "components": [ { "type": "VideoPlayer", "width": 160, "height": 90 },
              { "type": "VideoController_Simple", "image_PlayPause": { "ref": "Picture" } } ] },
          { "name": "Picture" } ] }
        """);
        var screen = _w.World.Scenes.LoadSceneAsync(0);
        _w.Step(1);
        // The scene names no clip, so it is assigned once the load's step has created the player;
        // the next step lets the components react to it.
        _w.World.FindFirst<VideoPlayer>()!.Clip = TestClips.Clip();
        _w.Step(1);
        _controls = _w.World.FindFirst<VideoController_Simple>()!;
        _picture = _w.World.Objects.FindByPath("Picture")!;
    }

    [Fact]
    public void Play_while_the_video_prepares_is_ignored()
    {
        Open(waitForDecoder: false);
        Assert.True(_controls.isPreparing);
        _controls.TogglePlay();
        Assert.False(_controls.isPlaying);

        // Locking to frames makes the next step wait for the decoder, so preparation ends there
        // and shows that the earlier toggle was dropped, not queued.
        _w.World.Video.FrameLocked = true;
        _w.Step();
        Assert.False(_controls.isPreparing);
        Assert.False(Player.IsPlaying);
    }

    [Fact]
    public void After_the_end_one_toggle_plays_again_from_the_start_and_hides_the_picture()
    {
        Open();
        _controls.TogglePlay();
        Assert.False(_picture.ActiveSelf);
        _controls.SetFullscreen(true);
        // Jumps close to the end so that playback finishes within the 20 allowed to StepUntil.
        Player.Time = 19.9;
        Assert.True(TestClips.StepUntil(_w.World, () => !_controls.isPlaying, 20));
        Assert.True(_picture.ActiveSelf);
        Assert.False(_controls.isFullscreen);
        Assert.Equal(VideoOutput.Texture, Player.Output);

        _controls.TogglePlay();
        Assert.True(_controls.isPlaying);
        Assert.False(_picture.ActiveSelf);
        Assert.True(TestClips.StepUntil(_w.World, () => Player.IsPlaying, 5));
        // A frame code of 0 to 2 proves playback restarted at the beginning instead of resuming
        // near 19.9.
        Assert.InRange(TestClips.FrameCode(Player.Texture), 0, 2);
    }

    [Fact]
    public void Full_screen_twice_changes_the_output_and_orientation_once()
    {
        Open();
        var requests = new List<ScreenOrientation>();
        // Subscribed after Open, so orientation requests made during loading are not counted.
        _w.World.Screen.OrientationRequested += requests.Add;
        _controls.SetFullscreen(true);
        _controls.SetFullscreen(true);

        Assert.Equal([ScreenOrientation.AutoRotation], requests);
        Assert.Equal(VideoOutput.OverCamera, Player.Output);
    }
}
