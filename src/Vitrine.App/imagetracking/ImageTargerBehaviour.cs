using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Routes the tracked-image service's change reports to the stand-alone targets (<see cref="ARTarget"/>) by
/// reference-image name: added shows a target, tracked updates move it, removed or no longer tracked stop it.
/// Sees the targets that are active when it is created, not later ones. A name no target answers to is
/// ignored, with one warning.
/// </summary>
public class ImageTargerBehaviour : Component
{
    /// <summary>A hint hidden once an image is tracked.</summary>
    public SceneObject? tutorial;

    private readonly HashSet<string> _unlisted = new(StringComparer.Ordinal);
    private TrackedImageService? _subscribed;

    public TrackedImageService? trackedImageService { get; private set; }
    public ARTarget[] itObject { get; private set; } = [];

    protected override void OnCreated()
    {
        trackedImageService = World.FindFirst<TrackedImageService>();
        itObject = World.FindAll<ARTarget>().ToArray();
    }

    protected override void OnEnabled()
    {
        if (trackedImageService == null) return;
        trackedImageService.TrackedImagesChanged += OnTrackedImagesChanged;
        _subscribed = trackedImageService;
    }

    protected override void OnDisabled()
    {
        if (_subscribed is not null) _subscribed.TrackedImagesChanged -= OnTrackedImagesChanged;
        _subscribed = null;
    }

    internal void OnTrackedImagesChanged(TrackedImagesChanged report)
    {
        var added = report.Added;
        for (int i = 0; i < added.Count; i++)
            for (int t = 0; t < itObject.Length; t++)
                if (Matches(t, added[i])) itObject[t].OnAddTarget(added[i]);

        var removed = report.Removed;
        for (int i = 0; i < removed.Count; i++)
            for (int t = 0; t < itObject.Length; t++)
                if (Matches(t, removed[i])) itObject[t].OnRemoveTarget(removed[i]);

        var updated = report.Updated;
        for (int i = 0; i < updated.Count; i++)
        {
            var image = updated[i];
            bool tracking = image.TrackingState == TrackingState.Tracking;
            bool any = false;
            for (int t = 0; t < itObject.Length; t++)
            {
                if (!Matches(t, image)) continue;
                any = true;
                if (tracking) itObject[t].OnUpdateTarget(image);
                else itObject[t].OnRemoveTarget(image);
            }
            if (!any && _unlisted.Add(image.ReferenceImageName))
                World.Log.Warning($"Reference image '{image.ReferenceImageName}' has no target; it is ignored");
            if (tracking && tutorial != null && tutorial.ActiveInHierarchy) tutorial.SetActive(false);
        }
    }

    private bool Matches(int target, TrackedImage image) =>
        itObject[target] != null && itObject[target].GetTargetName() == image.ReferenceImageName;
}
