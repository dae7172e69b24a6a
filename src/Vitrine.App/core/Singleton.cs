using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Base of the hubs that exist once and are reached from anywhere (<see cref="ARManager"/>,
/// <see cref="ContentLoaderManager"/>). <see cref="Instance"/> finds the one T in the loaded scenes or, if
/// there is none, makes one on an object that survives scene loads. Once any T has been destroyed the
/// accessor refuses for the rest of the run: at shutdown, subscribers removing their handlers must not
/// bring a fresh hub back to life.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => StaticState.RegisterSingleton(ResetStatic);

    public static T? Instance
    {
        get
        {
            // The type's name only where a line is written: reading it each time reaches the type's reflection
            // cache, which the runtime drops at every full collection and then makes anew, a few hundred bytes.
            if (applicationIsQuitting)
            {
                LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance == null)
                {
                    var name = typeof(T).Name;
                    var world = World.Current ?? throw new InvalidOperationException($"{name}.Instance needs a running world");
                    _instance = world.FindFirst<T>();
                    if (world.FindAll<T>().Count > 1)
                    {
                        world.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    }
                    else if (_instance == null)
                    {
                        var holder = new SceneObject(world);
                        _instance = holder.AddComponent<T>();
                        holder.Name = "(singleton) " + name;
                        world.KeepAcrossScenes(holder);
                        world.Log.Info("[Singleton] An instance of " + name + " is needed in the scene, so '" + holder + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        world.Log.Info("[Singleton] Using instance already created: " + _instance.SceneObject.Name);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>Destroying any T, the registered one or a duplicate, ends the accessor's service. Subclasses that override this call it.</summary>
    protected override void OnDestroyed() => applicationIsQuitting = true;

    private static void LogWarning(string message) => World.Current?.Log.Warning(message);

    private static void ResetStatic()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
