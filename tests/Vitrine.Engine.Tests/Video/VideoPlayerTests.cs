/*
 * Plays a clip whose frame number can be read back from the texture, and compares that picture
 * with the Frame, Time and State the player reports. Playback follows the world's steps, 60 to the
 * second, while decoding is done by a separate ffmpeg process. Tests therefore wait with StepUntil
 * until the player is ready and count exact steps after that. Player only configures a component,
 * and Prepared also brings it to its first frame. Other tests follow the failures and check that
 * no decoder process is left behind.
 */
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests.Video;

/// <summary>The player against the generated stopwatch clip (20 s, 30 fps), whose frames carry their number as a readable code.</summary>
[Collection("video")]
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets a world of its
    /// own.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose()
    {
        _t.World.Shutdown();
        _t.Dispose();
    }

    /// <summary>
    /// Starts nothing, so a test can still set the time or a target texture before decoding begins.
    /// </summary>
    private VideoPlayer Player(bool loop = false)
    {
        var player = _t.Make("Screen").AddComponent<VideoPlayer>();
        player.Clip = TestClips.Clip();
        player.Width = 320;
        player.Height = 180;
        player.IsLooping = loop;
        return player;
    }

    /// <summary>
    /// Returns a player paused on its first frame. The handler is attached before Prepare so that
    /// the event cannot be missed, and the count must be exactly one, which rules out a repeated
    /// event during the wait.
    /// </summary>
    private VideoPlayer Prepared(bool loop = false)
    {
        var player = Player(loop);
        int prepared = 0;
        player.PrepareCompleted += _ => prepared++;
        player.Prepare();
        Assert.True(TestClips.StepUntil(_t.World, () => prepared > 0, 5));
        Assert.Equal(1, prepared);
        return player;
    }

    [Fact]
    public void Prepare_puts_the_first_frame_on_a_texture_of_the_drawn_size()
    {
        var player = Prepared();

        Assert.Equal(VideoState.Paused, player.State);
        Assert.Equal((320, 180), (player.Texture!.Width, player.Texture.Height));
        Assert.Equal(0, TestClips.FrameCode(player.Texture));
        // 20 s at 30 frames a second make 600 frames, numbered 0 to 599.
        Assert.Equal(600, player.FrameCount);
        Assert.Equal(20.0, player.Length, 6);
    }

    [Theory]
    [InlineData(true)]  // seek after the prepare, as a resumed target does
    [InlineData(false)] // time set before preparing: decoding starts there
    public void A_seek_to_12_5_s_shows_frame_375_and_plays_on_from_there(bool afterPrepare)
    {
        VideoPlayer player;
        if (afterPrepare)
        {
            player = Prepared();
            player.Time = 12.5;
        }
        else
        {
            player = Player();
            player.Time = 12.5;
            player.Prepare();
        }
        // One step has to be enough to bring the sought frame to the texture, whichever order was
        // used: 12.5 s × 30 = frame 375.
        _t.Step();
        Assert.Equal(375, TestClips.FrameCode(player.Texture));
        Assert.Equal(375, player.Frame);

        player.Play();
        _t.Step(30); // half a second at 60 frames a second
        // Half a second is 15 clip frames: 375 + 15 = 390, and 12.5 s + 0.5 s = 13 s.
        Assert.Equal(390, TestClips.FrameCode(player.Texture));
        Assert.Equal(13.0, player.Time, 3);
    }

    [Theory]
    [InlineData(false)] // the player's own texture, of the drawn size
    [InlineData(true)]  // a texture the scene gave it, of another size at first
    public void Each_frame_shown_is_the_one_due_while_the_decoder_fills_the_buffers_the_texture_let_go_of(bool target)
    {
        var player = Player();
        // Starts at a size that differs from the player's, and the check after the loop expects it
        // to have become 320 by 180.
        if (target) player.TargetTexture = new Texture(64, 64);
        player.Play();
        Assert.True(TestClips.StepUntil(_t.World, () => player.State == VideoState.Playing, 5));
        // Four seconds at 60 frames a second: every buffer of the ring goes round many times.
        for (int i = 0; i < 240; i++)
        {
            _t.Step();
            // Checked after each step: if the decoder wrote into a buffer that was still on show,
            // the picture's number would no longer match the frame the player reports.
            Assert.Equal(player.Frame, TestClips.FrameCode(player.Texture));
        }
        Assert.Equal((320, 180), (player.Texture!.Width, player.Texture.Height));
        // 240 steps are 4 s, which is about frame 120; the range leaves ten frames of slack either
        // way.
        Assert.InRange(player.Frame, 110, 130);
    }

    [Fact]
    public void Playing_to_the_end_fires_the_end_event_once_and_keeps_the_last_frame()
    {
        var player = Prepared();
        int ends = 0;
        player.EndReached += _ => ends++;
        player.Time = 19.8;
        player.Play();
        // From 19.8 s the end is 0.2 s or 12 steps away. The remaining steps run on after it, so a
        // second end event would be counted.
        _t.Step(30);

        Assert.Equal(1, ends);
        Assert.Equal(VideoState.Ended, player.State);
        Assert.False(player.IsPlaying);
        // Frame 599 is the last of the 600, so the picture stays up after the end instead of being
        // cleared.
        Assert.Equal(599, TestClips.FrameCode(player.Texture));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // looping switched on after decoding began
    public void A_looping_clip_starts_over_and_fires_the_end_event_each_time_round(bool loopFromTheStart)
    {
        var player = Prepared(loop: loopFromTheStart);
        int ends = 0;
        player.EndReached += _ => ends++;
        player.Time = 19.9;
        // For the false case this is where looping begins, after Prepared has already started
        // decoding without it. For the true case it changes nothing.
        player.IsLooping = true;
        player.Play();
        _t.Step(19); // the seek shows its frame, then 0.3 s: 0.2 s past the end

        Assert.Equal(1, ends);
        Assert.Equal(VideoState.Playing, player.State);
        // 19.9 s + 0.3 s = 20.2 s, which wraps to 0.2 s, or frame 6; one frame either way is
        // accepted.
        Assert.InRange(TestClips.FrameCode(player.Texture), 5, 7);
        Assert.InRange(player.Time, 0.19, 0.21);
    }

    [Fact]
    public void Pause_keeps_the_frame_and_the_time()
    {
        var player = Prepared();
        player.Play();
        _t.Step(20);
        player.Pause();
        int code = TestClips.FrameCode(player.Texture);
        double time = player.Time;
        _t.Step(30);

        Assert.Equal(VideoState.Paused, player.State);
        Assert.Equal(code, TestClips.FrameCode(player.Texture));
        Assert.Equal(time, player.Time);
        // 20 steps are a third of a second, or 10 clip frames. This shows that the clip was really
        // moving before the pause.
        Assert.Equal(10, code);
    }

    public static TheoryData<string> Endings => new() { "stop", "disable", "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void No_decoder_process_outlives_the_player(string ending)
    {
        var player = Prepared();
        player.Play();
        _t.Step(5);
        // Makes sure a decoder is running first, without which the empty list at the end would
        // prove nothing.
        Assert.NotEmpty(TestClips.FfmpegChildren());

        // Only "destroy" is given a step to take effect. The other three must end the process
        // within the call itself, because nothing steps the world before the checks.
        switch (ending)
        {
            case "stop": player.Stop(); break;
            case "disable": player.Enabled = false; break;
            case "deactivate": player.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(player.SceneObject); _t.Step(); break;
        }

        Assert.Empty(TestClips.FfmpegChildren());
        Assert.Equal(0, VideoService.RunningProcessCount);
    }

    [Fact]
    public void Stopped_it_prepares_again_from_the_start()
    {
        var player = Prepared();
        // Moves well away from the start, to about frame 150, so that a position kept across Stop
        // would show in the time or in the first picture of the second run.
        player.Time = 5;
        player.Play();
        _t.Step(3);
        player.Stop();
        Assert.Equal(VideoState.Idle, player.State);
        Assert.Equal(0, player.Time);

        player.Play();
        Assert.True(TestClips.StepUntil(_t.World, () => player.IsPlaying, 5));
        Assert.Equal(0, TestClips.FrameCode(player.Texture));
    }

    /// <summary>
    /// The first value selects the setup inside the test; the second must appear both in the
    /// reported reason and in the log line.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "no ffmpeg", "ffmpeg is not installed" },
        { "missing file", "is missing" },
        { "not a video", "not a readable video" },
        { "no clip", "no clip is set" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_clip_that_cannot_play_gives_one_error_line_and_the_error_state(string failure, string says)
    {
        // The ffmpeg path is an option passed when a world is built, so this case needs a world of
        // its own.
        var world = failure == "no ffmpeg"
            ? new World(new WorldOptions { AssetRoot = _t.Root, Video = new VideoOptions { FfmpegPath = "/nonexistent/ffmpeg" } })
            : _t.World;
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        var player = new SceneObject(world, "Screen").AddComponent<VideoPlayer>();
        player.Clip = failure switch
        {
            "missing file" => new VideoClip(Path.Combine(_t.Root, "gone.mp4")),
            "not a video" => new VideoClip(_t.WriteAsset("clips/broken.mp4", "this is not a video")),
            "no clip" => null,
            _ => TestClips.Clip(),
        };
        string? reported = null;
        player.ErrorReceived += (_, why) => reported = why;

        player.Play();
        // Steps on after the failure, so an error logged anew at each step would break the
        // single-line check below.
        for (int i = 0; i < 3; i++) world.Step(TestWorld.Frame);

        Assert.Equal(VideoState.Error, player.State);
        Assert.Contains(says, reported);
        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Video player on 'Screen' cannot play", line);
        Assert.Contains(says, line);
        Assert.Empty(TestClips.FfmpegChildren());
    }

    [Fact]
    public void A_clip_cut_off_after_its_index_ends_in_the_error_state_with_one_line_naming_it()
    {
        // The index (at the front) still promises 20 s; the pictures stop at about 8 s.
        var whole = File.ReadAllBytes(TestClips.PathOf());
        // WriteAsset is given text, so it only creates the empty file here, and the raw bytes are
        // written over it next. The second argument is the name the error line must quote.
        var cut = new VideoClip(_t.WriteAsset("clips/cut.mp4", ""), "cut");
        File.WriteAllBytes(cut.FilePath, whole[..(int)(whole.Length * 0.4)]);
        var player = _t.Make("Screen").AddComponent<VideoPlayer>();
        player.Clip = cut;
        player.Width = 320;
        player.Height = 180;
        var log = new CaptureLogSink();
        _t.World.Log.AddSink(log);
        int ends = 0;
        player.EndReached += _ => ends++;

        // Starts before the point where the pictures stop, so the player has something to show
        // before it runs out of data.
        player.Time = 6;
        player.Play();
        Assert.True(TestClips.StepUntil(_t.World, () => player.State != VideoState.Preparing && player.State != VideoState.Playing, 600),
            $"still {player.State} at {player.Time:0.0} s");

        Assert.Equal(VideoState.Error, player.State);
        // Running out of data must not pass for a normal end, or listeners would treat a damaged
        // clip as one played through.
        Assert.Equal(0, ends);
        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Video player on 'Screen' cannot play 'cut': the clip ends early", line);
        Assert.Empty(TestClips.FfmpegChildren());
    }

    [Theory]
    [InlineData("prepare, seek")]
    [InlineData("seek, prepare, play")]
    [InlineData("play, stepped, play")]
    public void A_broken_clip_asked_for_the_ways_the_app_asks_logs_its_error_once(string asks)
    {
        var player = _t.Make("Screen").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip(_t.WriteAsset("clips/broken.mp4", "this is not a video"));
        var log = new CaptureLogSink();
        _t.World.Log.AddSink(log);
        // The case string is a small script: its parts run in order, and "stepped" falls to the
        // default branch, which steps the world three times.
        foreach (var ask in asks.Split(", "))
        {
            switch (ask)
            {
                case "prepare": player.Prepare(); break;
                case "seek": player.Time = 3; break;
                case "play": player.Play(); break;
                default: _t.Step(3); break;
            }
        }
        _t.Step(5);
        Assert.Equal(VideoState.Error, player.State);
        // Joins the lines into the failure message, so a failing run shows which errors were
        // logged.
        Assert.True(log.Messages(LogLevel.Error).Count() == 1, string.Join(" || ", log.Messages(LogLevel.Error)));
    }
}
