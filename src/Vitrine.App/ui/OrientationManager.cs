using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// One per scene that needs it, on its own object: forces the scene's orientation before the first frame, starts
/// the phone orientation check of every canvas scaler 0.2 s later (after their 0.1 s tablet test), offers
/// freezing the orientation as it stands and releasing it again, and when its scene goes restores the
/// orientation asked for before it came. A second manager while one lives removes its own object at creation
/// and restores nothing.
/// <para>
/// "Orientation" here is the one asked of the screen, automatic rotation included
/// (<see cref="ScreenState.RequestedOrientation"/>), so that a scene that rotates freely still does so after a
/// freeze and release, or after a scene that forced portrait has gone.
/// </para>
/// </summary>
public class OrientationManager : Component
{
    /// <summary>The current world's OrientationManager (kept in its <see cref="AppState"/>, never cleared: a destroyed one compares equal to none).</summary>
    public static OrientationManager? Instance => AppState.Current?.OrientationManager;

    private const float CanvasScalerDelay = 0.2f;

    /// <summary>Force <see cref="orientationAtStart"/> before the first frame.</summary>
    public bool setOnStart = true;

    public ScreenOrientation orientationAtStart = ScreenOrientation.Portrait;

    /// <summary>The orientation found before the first frame, restored when the manager goes.</summary>
    public ScreenOrientation originalOrientation { get; private set; }

    /// <summary>The orientation saved by <see cref="FreezeOrientation"/>.</summary>
    public ScreenOrientation previousOrientation { get; private set; }

    /// <summary>This object is a rejected duplicate.</summary>
    public bool destroyFlag { get; private set; }

    protected override void OnCreated()
    {
        var app = AppState.Of(World);
        if (app.OrientationManager != null)
        {
            destroyFlag = true;
            Destroy(SceneObject);
            return;
        }
        app.OrientationManager = this;
    }

    protected override void OnFirstFrame()
    {
        originalOrientation = World.Screen.RequestedOrientation;
        if (setOnStart) World.Screen.Orientation = orientationAtStart;
        CallLater(nameof(SetCanvasScalers), CanvasScalerDelay);
    }

    private void SetCanvasScalers()
    {
        foreach (var scaler in World.FindAll<SetCanvasScaler>()) scaler.StartOrientationCheck();
    }

    /// <summary>Saves the orientation and fixes the screen as it is shown: portrait if narrower than high, else landscape.</summary>
    public void FreezeOrientation()
    {
        previousOrientation = World.Screen.RequestedOrientation;
        World.Screen.Orientation = IsPortrait() ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
    }

    /// <summary>Goes back to the orientation saved by the last freeze.</summary>
    public void UnfreezeOrientation() => World.Screen.Orientation = previousOrientation;

    public void SetOrientation(ScreenOrientation newOrientation) => World.Screen.Orientation = newOrientation;

    /// <summary>The screen is narrower than it is high.</summary>
    public bool IsPortrait() => World.Screen.Width < World.Screen.Height;

    protected override void OnDestroyed()
    {
        if (!destroyFlag) World.Screen.Orientation = originalOrientation;
    }
}
