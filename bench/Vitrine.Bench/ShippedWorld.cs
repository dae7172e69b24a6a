using Vitrine.App;
using Vitrine.Engine;

namespace Vitrine.Bench;

/// <summary>
/// A world on the shipped assets as the host builds it for a headless run: the app's world (<see cref="AppModule"/>)
/// and the project settings. Its data and preferences go under a folder of its own.
/// </summary>
public static class ShippedWorld
{
    public static World Create(string root, string name)
    {
        var world = new World(new WorldOptions
        {
            AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataDirectory = Path.Combine(root, name + "-data"),
            PreferencesFile = Path.Combine(root, name + "-config", "preferences.json"),
        });
        world.Install(new AppModule());
        world.LoadProjectSettings();
        return world;
    }
}
