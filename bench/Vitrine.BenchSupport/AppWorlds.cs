using Vitrine.App;
using Vitrine.Engine;

namespace Vitrine.BenchSupport;

/// <summary>The app's world as the host builds it for a headless run; every bench that runs the app makes it here.</summary>
public static class AppWorlds
{
    /// <summary>The app's world (<see cref="AppModule"/>: the AR device, the interface, the app) and the project settings.</summary>
    public static World Create(WorldOptions options)
    {
        var world = new World(options);
        world.Install(new AppModule());
        world.LoadProjectSettings();
        return world;
    }

    /// <summary>The app's world on the assets shipped next to the bench, its data and preferences under <paramref name="root"/>.</summary>
    public static World Shipped(string root, string name) => Create(new WorldOptions
    {
        AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
        DataDirectory = Path.Combine(root, name + "-data"),
        PreferencesFile = Path.Combine(root, name + "-config", "preferences.json"),
    });
}
