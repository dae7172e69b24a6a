using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a texture (which a plane's material or a raw image shows) or over the
/// camera view. <see cref="Prepare"/> starts decoding and fires <see cref="PrepareCompleted"/> once the first
/// frame is on the texture; <see cref="Play"/>, <see cref="Pause"/>, <see cref="Stop"/> and <see cref="Time"/>
/// (a seek when set) work as on any player; <see cref="EndReached"/> fires when the clip reaches its end (each
/// time round, when it loops).
/// <para>
/// Decoding runs in a child ffmpeg per player (<see cref="ClipDecoder"/>); frames come back through a ring of
/// reused buffers and are copied into the texture here, on the main thread, in the per-frame step. Playback time
/// is the world's frame time, so the picture is paced by presentation time, not by the decoder. Frame-locked
/// (headless, tests) the player waits for the exact frame due; otherwise it never waits. A clip that cannot be
/// played gives one error line and <see cref="VideoState.Error"/>; the program goes on. The decoder is stopped
/// when the player is stopped, disabled or destroyed.
/// </para>
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a component: its decoder is released when it stops or is destroyed, which the world drives")]
public sealed class VideoPlayer : Component
{
    private VideoClip? _clip;
    private ClipDecoder? _decoder;
    private Texture? _ownTexture;
    private double _time;
    private long _loopBase;
    private long _shown = -1;
    private bool _awaitingFirst;
    private bool _playWhenReady;
    private bool _decoderLoops;

    /// <summary>The clip to play. Setting another one stops the player.</summary>
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
            _loggedError = null;
        }
    }

    public VideoOutput Output { get; set; } = VideoOutput.Texture;

    /// <summary>Starts again from the first frame at the end, firing <see cref="EndReached"/> each time round.</summary>
    public bool IsLooping { get; set; }

    /// <summary>Plays as soon as it is enabled.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Size of the frames, as drawn; ffmpeg scales to it. 0 takes the clip's own width or height.</summary>
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>A texture to write the frames into; unset, the player makes its own (<see cref="Texture"/>).</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>A renderer whose material (made its own) shows the frames: the video plane.</summary>
    public MeshRenderer? TargetRenderer { get; set; }

    /// <summary>The texture the frames go to, once a frame has arrived (or the target texture).</summary>
    public Texture? Texture => TargetTexture ?? _ownTexture;

    public VideoState State { get; private set; } = VideoState.Idle;

    /// <summary>Why the player is in <see cref="VideoState.Error"/>; null otherwise.</summary>
    public string? Error { get; private set; }

    public bool IsPrepared => State is VideoState.Paused or VideoState.Playing or VideoState.Ended;
    public bool IsPlaying => State == VideoState.Playing;

    /// <summary>The clip's size, rate and length once known (after the first prepare of the clip).</summary>
    public ClipInfo? Info => _decoder?.Info ?? _clip?.Info;

    public double Length => Info?.Length ?? 0;
    public long FrameCount => Info?.FrameCount ?? 0;

    /// <summary>The clip frame on the texture now, or -1.</summary>
    public long Frame => _shown < 0 ? -1 : _shown - _loopBase;

    /// <summary>
    /// Playback time in seconds. Setting it seeks: the frame of that time is decoded (ffmpeg is started again
    /// there unless that frame is already on its way) and shown; until then the last frame stays.
    /// </summary>
    public double Time
    {
        get => _time;
        set => Seek(value);
    }

    /// <summary>The first frame is on the texture: the clip can play.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>The clip has reached its end (every time round, when looping).</summary>
    public event Action<VideoPlayer>? EndReached;

    /// <summary>The clip cannot be played; the text says why (it was logged as an error too).</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Starts decoding at the current time; nothing when already prepared or preparing.</summary>
    public void Prepare()
    {
        if (State is VideoState.Preparing or VideoState.Paused or VideoState.Playing or VideoState.Ended) return;
        StartDecoder(_time, VideoState.Preparing);
    }

    public void Play()
    {
        switch (State)
        {
            case VideoState.Idle or VideoState.Error:
                _playWhenReady = true;
                Prepare();
                break;
            case VideoState.Preparing:
                _playWhenReady = true;
                break;
            case VideoState.Paused:
                State = VideoState.Playing;
                break;
            case VideoState.Ended:
                State = VideoState.Playing;
                Seek(0);
                break;
        }
    }

    /// <summary>Time stands still and the frame stays; the decoder waits with its next frames ready.</summary>
    public void Pause()
    {
        if (State == VideoState.Playing) State = VideoState.Paused;
        else if (State == VideoState.Preparing) _playWhenReady = false;
    }

    /// <summary>Ends decoding (ffmpeg is gone when this returns) and goes back to the start; the last frame stays on the texture.</summary>
    public void Stop()
    {
        EndDecoder();
        State = VideoState.Idle;
        Error = null;
        _time = 0;
        _loopBase = 0;
        _shown = -1;
        _playWhenReady = false;
        _awaitingFirst = false;
    }

    protected internal override void OnEnabled()
    {
        World.Video.Add(this);
        if (AutoPlay) Play();
    }

    protected internal override void OnDisabled()
    {
        World.Video.Remove(this);
        Stop();
    }

    protected internal override void OnDestroyed() => Stop();

    protected internal override void OnFrame()
    {
        var decoder = _decoder;
        if (decoder == null) return;
        var video = World.Video;
        bool locked = video.FrameLocked;
        var wait = locked ? video.Options.FrameWait : TimeSpan.Zero;

        if (!decoder.IsReady && !(locked && decoder.WaitReady(wait)))
        {
            if (locked) Fail("the decoder did not start");
            return;
        }
        var ring = decoder.Ring;
        var info = decoder.Info;
        if (ring == null || info == null)
        {
            Fail(decoder.Failure ?? "the clip could not be read");
            return;
        }

        if (_awaitingFirst)
        {
            var first = ring.TakeFirst(wait, out bool late);
            if (first == null)
            {
                if (ring.Drained || late) Fail(ring.Error ?? (late ? "the decoder gave no frame in time" : "the clip gave no frame"));
                return;
            }
            Show(decoder, first);
            _awaitingFirst = false;
            if (State == VideoState.Preparing)
            {
                State = _playWhenReady ? VideoState.Playing : VideoState.Paused;
                _playWhenReady = false;
                PrepareCompleted?.Invoke(this);
            }
            return; // time runs from the next frame on
        }

        if (State == VideoState.Paused)
        {
            // A seek while paused shows the new frame without playing on.
            ShowDue(decoder, ring, _loopBase + info.FrameAt(_time), locked, wait);
            return;
        }
        if (State != VideoState.Playing) return;
        _time += World.Time.DeltaTime;
        if (_time >= info.Length)
        {
            if (!IsLooping)
            {
                _time = info.Length;
                ShowDue(decoder, ring, _loopBase + info.FrameCount - 1, locked, wait);
                State = VideoState.Ended;
                EndReached?.Invoke(this);
                return;
            }
            _time -= info.Length;
            _loopBase += info.FrameCount;
            EndReached?.Invoke(this);
            if (_decoder != decoder || State != VideoState.Playing) return; // a handler stopped or changed it
            if (!_decoderLoops)
            {
                // Looping was switched on after decoding began: this decoder stops at the end, so start one at the
                // top. Time runs on meanwhile; the frame due is shown as soon as the new decoder has it.
                _loopBase = 0;
                _shown = -1;
                StartDecoder(_time, VideoState.Playing, awaitFirst: false);
                return;
            }
        }
        ShowDue(decoder, ring, _loopBase + info.FrameAt(_time), locked, wait);
    }

    private void ShowDue(ClipDecoder decoder, FrameRing ring, long due, bool locked, TimeSpan wait)
    {
        if (due <= _shown) return;
        var slot = ring.Take(due, locked, wait, out bool late);
        if (slot != null) Show(decoder, slot);
        else if (ring.Drained && ring.Error != null) Fail(ring.Error); // the pictures ended before the clip did
        else if (late) Fail("the decoder fell behind and stopped answering");
    }

    private void Show(ClipDecoder decoder, FrameSlot slot)
    {
        var texture = TargetTexture;
        if (texture == null)
        {
            _ownTexture ??= new Texture(decoder.Width, decoder.Height) { Name = _clip?.Name ?? "video" };
            texture = _ownTexture;
        }
        // No copy: the texture takes the decoded buffer, and the decoder fills the one the texture let go of next.
        var held = texture.ExchangePixels(decoder.Width, decoder.Height, slot.Pixels);
        slot.Pixels = held != null && held.Length == slot.Pixels.Length ? held : new byte[slot.Pixels.Length];
        _shown = slot.Frame;
        decoder.Ring!.Return(slot);
        var renderer = TargetRenderer;
        if (renderer != null && !ReferenceEquals(renderer.Material?.MainTexture, texture))
        {
            var material = renderer.OwnMaterial();
            material.MainTexture = texture;
            material.Unlit = true;
        }
    }

    private void Seek(double seconds)
    {
        var info = Info;
        seconds = Math.Max(0, info == null ? seconds : Math.Min(seconds, info.Length));
        if (_decoder == null || State == VideoState.Error)
        {
            _time = seconds;
            return;
        }
        if (State == VideoState.Ended) State = VideoState.Paused;
        _time = seconds;
        if (info != null && !_awaitingFirst && _decoder.Ring != null)
        {
            long frame = info.FrameAt(seconds);
            // The frame shown, or just ahead of it in this run of the decoder: the frames are there or on their way.
            if (_loopBase == 0 && frame >= _shown && frame <= _shown + World.Video.Options.FramesAhead) return;
        }
        _loopBase = 0;
        StartDecoder(seconds, State == VideoState.Preparing ? VideoState.Preparing : State);
    }

    private void StartDecoder(double seconds, VideoState state, bool awaitFirst = true)
    {
        EndDecoder();
        Error = null;
        if (_clip == null)
        {
            Fail("no clip is set");
            return;
        }
        var options = World.Video.Options;
        var ffmpeg = FfmpegTools.Ffmpeg(options, out var problem);
        var ffprobe = ffmpeg == null ? null : FfmpegTools.Ffprobe(options, ffmpeg, out problem);
        if (ffmpeg == null || ffprobe == null)
        {
            Fail(problem!);
            return;
        }
        _decoderLoops = IsLooping;
        _decoder = new ClipDecoder(_clip, options, ffmpeg, ffprobe, seconds, Width, Height, _decoderLoops);
        _awaitingFirst = awaitFirst;
        State = state;
    }

    private void EndDecoder()
    {
        var decoder = _decoder;
        _decoder = null;
        decoder?.Dispose();
    }

    private string? _loggedError;

    private void Fail(string problem)
    {
        EndDecoder();
        State = VideoState.Error;
        Error = problem;
        _playWhenReady = false;
        _awaitingFirst = false;
        // Asked again (a tap on play), the same clip fails the same way: the line is in the log once.
        if (problem != _loggedError)
        {
            var clip = _clip == null ? "" : $" '{LogText.Clean(_clip.Name)}'";
            World.Log.Error($"Video player on '{Name}' cannot play{clip}: {problem}");
            _loggedError = problem;
        }
        ErrorReceived?.Invoke(this, problem);
    }
}
