using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// The content of the image-tracking scene: one content object per category, handed the image tracking
/// controller's found, lost and reset events. Found initialises the object of the target's category (active or
/// not); lost reaches the active ones; reset hides them all.
/// </summary>
public class ARContent_Container : Component
{
    /// <summary>The content object of each category: position i serves category index i.</summary>
    public ARContent_Object[] categoriesObjects = [];

    /// <summary>True leaves the content where it is when the target is lost.</summary>
    public bool keepOnTargetLost;

    private ARController_IT? _controller;

    public int[] GetCategoryCount()
    {
        var counts = new int[categoriesObjects.Length];
        for (int i = 0; i < counts.Length; i++) counts[i] = categoriesObjects[i] != null ? categoriesObjects[i].GetActivationsCount() : 0;
        return counts;
    }

    protected override void OnFirstFrame()
    {
        _controller = ARController_IT.instance;
        if (_controller == null) return;
        _controller.OnTrackFound += OnTrackFound;
        _controller.OnTrackLost += OnTrackLost;
        _controller.OnTrackReset += OnTrackReset;
    }

    protected override void OnDestroyed()
    {
        if (_controller is null) return;
        _controller.OnTrackFound -= OnTrackFound;
        _controller.OnTrackLost -= OnTrackLost;
        _controller.OnTrackReset -= OnTrackReset;
    }

    private void OnTrackFound(int categoryIndex, int elementIndex, Transform? trackerTransf)
    {
        if (categoryIndex < 0 || categoryIndex >= categoriesObjects.Length || categoriesObjects[categoryIndex] == null)
        {
            World.Log.Warning($"No content object for category {categoryIndex} on '{Name}'");
            return;
        }
        categoriesObjects[categoryIndex].Initialize(elementIndex, trackerTransf);
    }

    private void OnTrackLost(int categoryIndex, int elementIndex, Transform? trackerTransf)
    {
        foreach (var content in categoriesObjects)
            if (content != null && content.IsActiveAndEnabled) content.OnTargetLost(keepOnTargetLost);
    }

    private void OnTrackReset(int categoryIndex, int elementIndex, Transform? trackerTransf)
    {
        foreach (var content in categoriesObjects)
            if (content != null) content.OnTargetLost(false);
    }
}
