using System.Globalization;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Turns the tracked-image service's change reports into target events: a target is found the first time an
/// allowed reference image is tracking, updated while one stays in view, and lost after four reports in a row
/// without one. Owns the table from reference-image name to (category group, category index, element index),
/// filters by the category the menu left in "AllowedCategory", and can be switched off (manual tracking, the
/// floor scan of extended tracking). Sits on the object of the tracked-image service; reached through
/// <see cref="instance"/>.
/// </summary>
public class ARController_IT : Component
{
    public const int targetLostBuffer_Max = 5;

    /// <summary>The current world's ARController_IT (kept in its <see cref="AppState"/>, never cleared: a destroyed one compares equal to none).</summary>
    public static ARController_IT? instance => AppState.Current?.ARController_IT;

    private readonly char[] charSeparators = [','];
    // Names already warned about, so an unlisted poster in view gives one line, not one a frame.
    private readonly HashSet<string> _unlisted = new(StringComparer.Ordinal);

    public event ImageTrackingHandler? OnTrackFound;
    public event ImageTrackingHandler? OnTrackUpdate;
    public event ImageTrackingHandler? OnTrackLost;
    public event ImageTrackingHandler? OnBackToTracking;
    public event ImageTrackingHandler? OnTrackReset;
    public event ExtendedTrackingHandler? OnGroundScanStart;
    public event ExtendedTrackingHandler? OnGroundFound;

    /// <summary>When true, tracking switches itself off right after a target is found: the content stays put.</summary>
    public bool isManualTracking;

    public TrackedImageService? imageManager { get; private set; }
    public bool isDictionaryInit { get; private set; }
    public bool enableTracking { get; private set; }
    public bool isExtendedTracking { get; private set; }
    public Dictionary<string, (int group, int category, int element)> trackersDictionary { get; private set; } = new();

    /// <summary>Category group targets must belong to; negative accepts every target.</summary>
    public int allowedCategory { get; private set; } = PreferenceDefaults.AllowedCategory;

    public bool isTracking { get; private set; }
    public bool isAllowedCategory { get; private set; }
    public string? trackingName { get; private set; }
    public int targetLostBuffer_Count { get; private set; }

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.ARController_IT == null) app.ARController_IT = this;
        else Destroy(this);
        imageManager = GetComponent<TrackedImageService>();
        isDictionaryInit = false;
        trackersDictionary = new Dictionary<string, (int, int, int)>
        {
            { "TargetTest1", (0, 0, 0) },
            { "TargetTest2", (0, 1, 0) },
        };
        isDictionaryInit = true;
        isExtendedTracking = GetComponent<ARExtendedTrackingController>() != null;
    }

    protected override void OnFirstFrame()
    {
        if (imageManager != null) imageManager.TrackedImagesChanged += OnTrackedImagesChanged;
        if (!isExtendedTracking) enableTracking = true;
        allowedCategory = World.Preferences.GetInt(PublicConstants.key_AllowedCategory, PreferenceDefaults.AllowedCategory);
    }

    protected override void OnDestroyed()
    {
        if (imageManager != null) imageManager.TrackedImagesChanged -= OnTrackedImagesChanged;
    }

    public void FireTrackFound(int categoryIndex, int elementIndex, Transform? trackerTransf) => OnTrackFound?.Invoke(categoryIndex, elementIndex, trackerTransf);
    public void FireTrackUpdate(Transform? trackerTransf) => OnTrackUpdate?.Invoke(-1, -1, trackerTransf);
    public void FireTrackLost() => OnTrackLost?.Invoke(-1, -1, null);
    public void FireBackToTracking() => OnBackToTracking?.Invoke(-1, -1, null);

    /// <summary>Hides the content and enables tracking; a target still counted as found stays found.</summary>
    public void FireTrackReset()
    {
        World.Log.Debug("FireTrackReset");
        OnTrackReset?.Invoke(-1, -1, null);
        enableTracking = true;
    }

    public void FireGroundScanStart()
    {
        enableTracking = false;
        OnGroundScanStart?.Invoke();
    }

    public void FireGroundFound()
    {
        enableTracking = true;
        OnGroundFound?.Invoke();
    }

    /// <summary>Sets the category filter for this run; the preference store is not written.</summary>
    public void SetCategory(int categoryIndex) => allowedCategory = categoryIndex;

    public void ToggleTracking(bool setEnable) => enableTracking = setEnable;

    /// <summary>
    /// The integers of a category list ("0,2,,5" gives 0, 2, 5): comma-separated, empty entries dropped. An entry
    /// that is not an integer is dropped as well, with a warning, rather than failing the whole list.
    /// </summary>
    internal int[] ParseAllowedCategories(string rawString)
    {
        var parts = (rawString ?? "").Split(charSeparators, StringSplitOptions.RemoveEmptyEntries);
        var result = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) result.Add(value);
            else World.Log.Warning($"Category list entry '{part}' is not a whole number; it is left out");
        }
        return result.ToArray();
    }

    internal void OnTrackedImagesChanged(TrackedImagesChanged report)
    {
        if (!enableTracking) return;
        var updated = report.Updated;
        for (int i = 0; i < updated.Count; i++)
        {
            var image = updated[i];
            trackingName = image.ReferenceImageName;
            if (image.TrackingState != TrackingState.Tracking) continue;
            if (!trackersDictionary.TryGetValue(trackingName, out var entry))
            {
                if (_unlisted.Add(trackingName))
                    World.Log.Warning($"Reference image '{trackingName}' is not in the target table; it is ignored");
                continue;
            }
            isAllowedCategory = true;
            if (allowedCategory >= 0 && entry.group != allowedCategory)
            {
                isAllowedCategory = false;
                continue;
            }
            targetLostBuffer_Count = 0;
            if (isTracking)
            {
                OnTrackUpdate?.Invoke(-1, -1, image.Transform);
                continue;
            }
            isTracking = true;
            World.Log.Debug("TRACK FOUND " + trackingName + " | " + entry.category.ToString(CultureInfo.InvariantCulture) + " | " + entry.element.ToString(CultureInfo.InvariantCulture));
            OnTrackFound?.Invoke(entry.category, entry.element, image.Transform);
            if (isManualTracking && enableTracking) enableTracking = false;
            break;
        }
        if (!isTracking) return;
        targetLostBuffer_Count++;
        if (targetLostBuffer_Count >= targetLostBuffer_Max)
        {
            isTracking = false;
            World.Log.Debug("LOST TARGET");
            OnTrackLost?.Invoke(-1, -1, null);
        }
    }
}
