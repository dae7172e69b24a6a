using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.ExhibitBench;

/// <summary>What both loops draw: the shipped room as the camera image, seen from the device's start, and the house at a tabletop scale on the floor ahead.</summary>
internal static class RoomScene
{
    // Small enough that the app's window is not fitted down to the screen (it keeps to 85 % of the monitor's
    // height: 870 pixels on the 1024-pixel virtual screen), so both loops draw the same pixels; each prints the
    // size of the framebuffer it really drew, and a pair whose sizes differ is refused.
    public const int Width = 480, Height = 854;
    public const float HouseScale = 0.06f;
    public static readonly Vector3 HousePosition = new(0f, 0f, 2.1f);

    public static World MakeWorld(string name)
    {
        var root = Path.Combine(Path.GetTempPath(), "vitrine-exhibit-bench", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), name);
        var world = new World(new WorldOptions
        {
            AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataDirectory = Path.Combine(root, "data"),
            PreferencesFile = Path.Combine(root, "preferences.json"),
        });
        world.Log.AddSink(new Vitrine.Engine.Logging.ConsoleLogSink());
        world.LoadProjectSettings();
        world.Install(new XRModule());
        return world;
    }
}
