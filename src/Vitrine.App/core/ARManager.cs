using System.Numerics;

namespace Vitrine.App;

/// <summary>
/// Knows whether content is shown in AR or in the plain 3D view, and carries the plane-flow events between
/// the placement logic and everyone who follows it. Publishers and subscribers never reference each other,
/// only this hub, reached through <see cref="Singleton{T}.Instance"/>.
/// </summary>
public class ARManager : Singleton<ARManager>
{
    /// <summary>Content has been set on a plane at the given position.</summary>
    public event ARActionV3? OnPlaneSetup;
    /// <summary>The app is (again) searching for a plane; content is not placed.</summary>
    public event ARActionV3? OnPlaneSearch;
    /// <summary>A plane usable for the content was found at the given position.</summary>
    public event ARActionV3? OnPlaneFound;
    /// <summary>The view centre hits a plane at the given position.</summary>
    public event ARActionV3? OnPlaneHit;
    /// <summary>The view centre no longer hits a plane (zero vector).</summary>
    public event ARActionV3? OnPlaneMiss;
    /// <summary>The chosen content should be loaded and placed.</summary>
    public event ARActionV3? PlaceContent;
    /// <summary>Content must be loaded for the first time in AR, at the given position.</summary>
    public event ARActionV3? FirstLoadOnAr;
    /// <summary>The AR/3D mode was set; true means AR.</summary>
    public event Action<bool>? ARStatus;

    private bool m_isAR;

    /// <summary>True once content has been set on a plane, false again when searching restarts.</summary>
    public bool isContentPlaced;

    /// <summary>The mode flag. Setting it changes the flag only and fires nothing.</summary>
    public bool isAR
    {
        get => m_isAR;
        set => m_isAR = value;
    }

    // The state changes come before the firing, so subscribers already see the new isContentPlaced.
    public void Fire_OnPlaneSetup(Vector3 _hitPosePosition)
    {
        isContentPlaced = true;
        OnPlaneSetup?.Invoke(_hitPosePosition);
    }

    public void Fire_OnPlaneSearch(Vector3 _hitPosePosition)
    {
        isContentPlaced = false;
        OnPlaneSearch?.Invoke(_hitPosePosition);
    }

    public void Fire_OnPlaneFound(Vector3 _hitPosePosition) => OnPlaneFound?.Invoke(_hitPosePosition);

    public void Fire_OnPlaneHit(Vector3 _hitPosePosition) => OnPlaneHit?.Invoke(_hitPosePosition);

    public void Fire_OnPlaneMiss() => OnPlaneMiss?.Invoke(Vector3.Zero);

    public void Fire_PlaceContent(Vector3 _hitPosePosition) => PlaceContent?.Invoke(_hitPosePosition);

    public void Fire_FirstLoadOnAr(Vector3 _hitPosePosition) => FirstLoadOnAr?.Invoke(_hitPosePosition);

    /// <summary>
    /// Sets the mode. Entering AR restarts the plane flow (a search on the registered hub) before the mode
    /// event, so <see cref="ARStatus"/> subscribers see <see cref="isContentPlaced"/> already false. No
    /// comparison with the old mode: callers skip calls that would not change it.
    /// </summary>
    public void ActivateAR(bool _value)
    {
        m_isAR = _value;
        if (_value)
        {
            var hub = Instance;
            if (hub != null) hub.Fire_OnPlaneSearch(Vector3.Zero);
        }
        ARStatus?.Invoke(m_isAR);
    }
}
