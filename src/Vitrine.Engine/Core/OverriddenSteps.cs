using System.Collections.Concurrent;
using System.Reflection;

namespace Vitrine.Engine;

/// <summary>
/// Which lifecycle steps a component type overrides, found once per type and kept: the runner calls a component
/// only for those, and the per-frame lists hold only the components that have work in that step. A fact of the
/// type, the same in every world, so one cache serves all worlds in the process.
/// </summary>
internal static class OverriddenSteps
{
    private static readonly ConcurrentDictionary<Type, LifecycleSteps> Known = new();

    private static readonly (string Name, LifecycleSteps Step)[] Steps =
    [
        (nameof(Component.OnCreated), LifecycleSteps.OnCreated),
        (nameof(Component.OnEnabled), LifecycleSteps.OnEnabled),
        (nameof(Component.OnFirstFrame), LifecycleSteps.OnFirstFrame),
        (nameof(Component.OnPhysicsStep), LifecycleSteps.OnPhysicsStep),
        (nameof(Component.OnFrame), LifecycleSteps.OnFrame),
        (nameof(Component.OnAfterFrame), LifecycleSteps.OnAfterFrame),
        (nameof(Component.OnDisabled), LifecycleSteps.OnDisabled),
        (nameof(Component.OnDestroyed), LifecycleSteps.OnDestroyed),
        (nameof(Component.OnApplicationQuit), LifecycleSteps.OnApplicationQuit),
    ];

    public static LifecycleSteps Of(Type type) => Known.GetOrAdd(type, Find);

    // An override anywhere between the type and Component counts; a method that only hides a step by name
    // (declared new, not override) does not, since the engine calls the virtual one.
    private static LifecycleSteps Find(Type type)
    {
        var found = LifecycleSteps.None;
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (!m.IsVirtual || m.GetParameters().Length != 0) continue;
                if (m.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
                foreach (var (name, step) in Steps)
                    if (m.Name == name) found |= step;
            }
        }
        return found;
    }
}
