using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Base of the hubs that exist once and are reached from anywhere (<see cref="ARManager"/>,
/// <see cref="ContentLoaderManager"/>). <see cref="Instance"/> finds the one T in the loaded scenes of the current
/// world or, if there is none, makes one on an object that survives scene loads. Once any T of a world has been
/// destroyed the accessor refuses in that world for the rest of its run: at shutdown, subscribers removing their
/// handlers must not bring a fresh hub back to life. The slot and the flag are the world's (<see cref="AppState"/>).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    public static T? Instance
    {
        get
        {
            // The type's name only where a line is written: reading it each time reaches the type's reflection
            // cache, which the runtime drops at every full collection and then makes anew, a few hundred bytes.
            var world = World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running world");
            var app = AppState.Of(world);
            lock (app.SingletonLock)
            {
                var slot = app.Singleton(typeof(T));
                if (slot.Quitting)
                {
                    world.Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                    return null;
                }
                var instance = (T?)slot.Instance;
                if (instance == null)
                {
                    instance = world.FindFirst<T>();
                    slot.Instance = instance;
                    if (world.FindAll<T>().Count > 1)
                    {
                        world.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    }
                    else if (instance == null)
                    {
                        var holder = new SceneObject(world);
                        slot.Instance = instance = holder.AddComponent<T>();
                        var name = typeof(T).Name;
                        holder.Name = "(singleton) " + name;
                        world.KeepAcrossScenes(holder);
                        world.Log.Debug("[Singleton] An instance of " + name + " is needed in the scene, so '" + holder + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        world.Log.Debug("[Singleton] Using instance already created: " + instance.SceneObject.Name);
                    }
                }
                return instance;
            }
        }
    }

    /// <summary>Destroying any T, the registered one or a duplicate, ends the accessor's service in its world. Subclasses that override this call it.</summary>
    protected override void OnDestroyed()
    {
        var app = AppState.Find(World);
        if (app == null) return;
        lock (app.SingletonLock) app.Singleton(typeof(T)).Quitting = true;
    }
}
