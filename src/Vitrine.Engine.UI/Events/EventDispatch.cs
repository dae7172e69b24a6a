namespace Vitrine.Engine.UI;

/// <summary>Finds the object that takes a pointer notification and calls its handlers, each failure logged on its own.</summary>
internal static class EventDispatch
{
    /// <summary>The object at or above <paramref name="start"/> with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled component of <paramref name="target"/> implementing <typeparamref name="T"/>.</summary>
    public static void Send<T>(World world, SceneObject? target, PointerEvent data, Action<T, PointerEvent> call) where T : class
    {
        if (target == null) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e) { world.Log.Exception(e, c); }
        }
    }
}
