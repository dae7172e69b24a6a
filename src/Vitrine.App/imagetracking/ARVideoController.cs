/*
 * The target's events drive one cycle: the first update loads and prepares the clip, the prepared
 * callback starts playback, and a stop undoes both. The flag spans that cycle, so later updates do
 * not load again.
 */
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Below a stand-alone target: plays the packaged clip <see cref="videoName"/> on its own video player while the
/// target is tracked; stops it and lets the clip go when tracking stops.
/// </summary>
public class ARVideoController : Component
{
    public string videoName = "";

    public VideoPlayer? videoPlayer { get; private set; }
    public ARTarget? arTarget { get; private set; }
    public bool flag { get; private set; }

    protected override void OnCreated()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        // Inactive ancestors count too, since the target hides its first child at creation and
        // this object may sit below it.
        arTarget = GetComponent<ARTarget>() ?? GetComponentInParent<ARTarget>(includeInactive: true);
        if (arTarget == null) return;
        arTarget.OnUpdate += OnTargetUpdate;
        arTarget.OnStop += OnTargetStop;
    }

    protected override void OnDestroyed()
    {
        // A reference test, because a destroyed component compares equal to null with == and would
        // keep its handlers.
        if (arTarget is not null)
        {
            arTarget.OnUpdate -= OnTargetUpdate;
            arTarget.OnStop -= OnTargetStop;
        }
        if (videoPlayer is not null) videoPlayer.PrepareCompleted -= PlayVideo;
    }

    private void OnTargetUpdate(TrackedImage obj)
    {
        if (flag || videoPlayer == null) return;
        flag = true;
        var clip = World.Resources.Load<VideoClip>(videoName);
        videoPlayer.Clip = clip;
        World.Log.Debug(clip?.Name ?? videoName);
        videoPlayer.Prepare();
        videoPlayer.PrepareCompleted += PlayVideo;
    }

    private void OnTargetStop(TrackedImage obj)
    {
        if (!flag || videoPlayer == null) return;
        videoPlayer.Stop();
        videoPlayer.Clip = null;
        flag = false;
        // Detached on each stop, so the next sighting's subscription is the only one.
        videoPlayer.PrepareCompleted -= PlayVideo;
        World.Resources.ReleaseUnusedResources();
    }

    private void PlayVideo(VideoPlayer v) => v.Play();
}
