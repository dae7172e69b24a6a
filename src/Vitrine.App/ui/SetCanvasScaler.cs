using Vitrine.Engine;
using Vitrine.Engine.Routines;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Chooses how its canvas scales: a tablet matches the reference height (1), a phone the reference width (0).
/// Once <see cref="StartOrientationCheck"/> has been called (by the scene's <see cref="OrientationManager"/>), a
/// phone follows its orientation every frame: width in portrait (0), halfway in landscape (0.5), so a layout
/// authored upright still fits a phone turned on its side.
/// </summary>
public class SetCanvasScaler : Component
{
    private const float TabletTestDelay = 0.1f;

    /// <summary>Its own canvas scaler, found at creation.</summary>
    public CanvasScaler? canvasScaler { get; private set; }

    /// <summary>The tablet test's result.</summary>
    public bool isTablet { get; private set; }

    /// <summary>The match chosen at start: 1 on a tablet, 0 on a phone.</summary>
    public float originalValue { get; private set; }

    private Routine? _orientationCheck;

    protected override void OnCreated()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler == null) World.Log.Warning($"SetCanvasScaler on '{SceneObject.Path}' has no CanvasScaler beside it.");
    }

    protected override void OnFirstFrame() => StartRoutine(TestTablet());

    private IEnumerator<object?> TestTablet()
    {
        yield return new WaitForSeconds(TabletTestDelay);
        isTablet = DetectIfTablet.GetIsTablet(World);
        originalValue = isTablet ? 1f : 0f;
        SetMatch(originalValue);
    }

    /// <summary>On a phone, starts following the orientation from the next frame on; on a tablet, nothing.</summary>
    public void StartOrientationCheck()
    {
        if (isTablet) return;
        // One check is enough: a second call restarts it rather than running two side by side.
        if (_orientationCheck is { IsRunning: true }) StopRoutine(_orientationCheck);
        _orientationCheck = StartRoutine(OrientationCheck());
    }

    /// <summary>On a phone, stops following the orientation and goes back to the match chosen at start.</summary>
    public void EndOrientationCheck()
    {
        if (isTablet) return;
        StopAllRoutines();
        _orientationCheck = null;
        SetMatch(originalValue);
    }

    private IEnumerator<object?> OrientationCheck()
    {
        while (true)
        {
            yield return null;
            var o = World.Screen.Orientation;
            SetMatch(o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown ? 0f : 0.5f);
        }
    }

    private void SetMatch(float value)
    {
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = value;
    }
}
