using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Tells tablets from phones by the screen: a tablet is more than 6.5 inches across and less than twice as long
/// as it is wide (a 2400 x 1080 phone of 6.6 inches is still a phone).
/// </summary>
public static class DetectIfTablet
{
    private const float MinTabletDiagonalInches = 6.5f;

    /// <summary>
    /// The test on the screen of the world being run; logs "Is Tablet: True" or "Is Tablet: False" the first time
    /// and whenever the answer changes (every canvas scaler asks, each scene and each turn).
    /// </summary>
    public static bool GetIsTablet() =>
        GetIsTablet(World.Current ?? throw new InvalidOperationException("no world is running"));

    public static bool GetIsTablet(World world)
    {
        var screen = world.Screen;
        int longer = Math.Max(screen.Width, screen.Height), shorter = Math.Min(screen.Width, screen.Height);
        bool isTablet = DeviceDiagonalSizeInInches(screen) > MinTabletDiagonalInches && longer / shorter < 2;
        var app = AppState.Find(world);
        if (app == null || app.LoggedIsTablet != isTablet) world.Log.Info("Is Tablet: " + isTablet);
        if (app != null) app.LoggedIsTablet = isTablet;
        return isTablet;
    }

    private static float DeviceDiagonalSizeInInches(ScreenState screen)
    {
        float w = screen.Width / screen.Dpi, h = screen.Height / screen.Dpi;
        return MathF.Sqrt(w * w + h * h);
    }
}
