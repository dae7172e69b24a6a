using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Play, pause and full screen for the video player on its own object, with a play/pause picture shown while
/// the video is not playing. It prepares the video before its first frame; play requests made while preparing
/// are ignored. The end of the video returns it to paused, out of full screen. In full screen its controls
/// (<see cref="fullscreenControls"/>: a tap anywhere plays or pauses, a close button) lie over everything.
/// </summary>
public class VideoController_Simple : Component
{
    /// <summary>Optional picture shown while the video is not playing.</summary>
    public SceneObject? image_PlayPause;

    /// <summary>Optional interface shown only in full screen, over the whole view.</summary>
    public SceneObject? fullscreenControls;

    public VideoPlayer? player { get; private set; }
    public bool isPreparing { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isFullscreen { get; private set; }

    protected override void OnCreated()
    {
        player = GetComponent<VideoPlayer>();
        if (fullscreenControls != null) fullscreenControls.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (player == null) return;
        player.PrepareCompleted += OnPrepareCompleted;
        player.EndReached += OnEndReached;
        isPreparing = true;
        player.Prepare();
    }

    protected override void OnDestroyed()
    {
        if (player is null) return;
        if (isPreparing) player.PrepareCompleted -= OnPrepareCompleted;
        player.EndReached -= OnEndReached;
    }

    public void SetPlay(bool isPlay)
    {
        if (isPlay == isPlaying || isPreparing) return;
        if (isPlay)
        {
            isPlaying = true;
            if (image_PlayPause != null) image_PlayPause.SetActive(false);
            if (player != null) player.Play();
        }
        else
        {
            if (image_PlayPause != null) image_PlayPause.SetActive(true);
            if (player != null) player.Pause();
            isPlaying = false;
        }
    }

    public void TogglePlay() => SetPlay(!isPlaying);

    public void SetFullscreen(bool isFullscreen)
    {
        if (isFullscreen == this.isFullscreen) return;
        this.isFullscreen = isFullscreen;
        if (player != null) player.Output = isFullscreen ? VideoOutput.OverCamera : VideoOutput.Texture;
        if (fullscreenControls != null) fullscreenControls.SetActive(isFullscreen);
        World.Screen.Orientation = isFullscreen ? ScreenOrientation.AutoRotation : ScreenOrientation.Portrait;
    }

    private void OnPrepareCompleted(VideoPlayer source)
    {
        isPreparing = false;
        source.PrepareCompleted -= OnPrepareCompleted;
    }

    private void OnEndReached(VideoPlayer source)
    {
        source.Stop();
        SetFullscreen(false);
        if (image_PlayPause != null) image_PlayPause.SetActive(true);
        isPlaying = false;
    }
}
