using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A video on a plane while its target is tracked, one clip per element. Losing the target stops the clip and
/// remembers where it was; finding it again prepares the clip and resumes there (also when the target names
/// another element; a clip that had played to its end starts again). The plane hides when the clip ends or the
/// target is lost.
/// </summary>
public class ARContent_Object_Video : ARContent_Object
{
    /// <summary>The plane the video shows on.</summary>
    public SceneObject? videoPlane;

    /// <summary>The clip of each element.</summary>
    public VideoClip[] clips = [];

    public VideoPlayer? player { get; private set; }
    public bool isPreparing { get; private set; }

    /// <summary>Seconds to resume at, stored when the target is lost.</summary>
    public double videoTime { get; private set; }

    private bool _endSubscribed;

    protected override void CreationStep()
    {
        base.CreationStep();
        player = GetComponent<VideoPlayer>();
        if (videoPlane != null) videoPlane.SetActive(false);
    }

    public override void Initialize(int index, Transform? trackerTransf)
    {
        base.Initialize(index, trackerTransf);
        SelectVideo(index);
    }

    /// <summary>Loads clip <paramref name="index"/> into the player and prepares it; another element than the one shown starts at 0.</summary>
    public void SelectVideo(int index)
    {
        if (index != lastIndex) videoTime = 0;
        if (player == null) return;
        player.Clip = index >= 0 && index < clips.Length ? clips[index] : null;
        if (!isPreparing) player.PrepareCompleted += OnVideoPrepareCompleted;
        if (!_endSubscribed) player.EndReached += OnLoopPointReached;
        _endSubscribed = true;
        isPreparing = true;
        // Decoding starts at the resume point itself, so the seek when the clip is ready finds its frame already there.
        player.Time = videoTime;
        player.Prepare();
    }

    public override void OnTargetLost(bool keepOnTargetLost)
    {
        if (player != null)
        {
            // Lost again before the clip was ready: the resume time stays the one stored last, not the 0 of a player still preparing.
            bool wasPreparing = isPreparing;
            if (isPreparing)
            {
                player.PrepareCompleted -= OnVideoPrepareCompleted;
                isPreparing = false;
            }
            player.EndReached -= OnLoopPointReached;
            _endSubscribed = false;
            // A clip seen to its end starts again at the next sighting: resuming at its end would show nothing.
            if (!wasPreparing) videoTime = player.State == VideoState.Ended ? 0 : player.Time;
            player.Stop();
        }
        if (videoPlane != null) videoPlane.SetActive(false);
        base.OnTargetLost(keepOnTargetLost);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (player is null) return;
        player.PrepareCompleted -= OnVideoPrepareCompleted;
        player.EndReached -= OnLoopPointReached;
    }

    private void OnVideoPrepareCompleted(VideoPlayer source)
    {
        isPreparing = false;
        source.PrepareCompleted -= OnVideoPrepareCompleted;
        if (videoTime > 0) source.Time = videoTime;
        source.Play();
        if (videoPlane != null) videoPlane.SetActive(true);
    }

    private void OnLoopPointReached(VideoPlayer source)
    {
        if (videoPlane != null) videoPlane.SetActive(false);
    }
}
