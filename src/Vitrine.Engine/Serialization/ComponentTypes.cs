using System.Reflection;

namespace Vitrine.Engine.Serialization;

/// <summary>
/// Finds component classes by the name a scene file gives: the class name, or the full name where two
/// registered assemblies have classes of the same name. Knows the engine's own components and those of the
/// assemblies registered (each module registers its own; a test registers its assembly's): an assembly that
/// happens to be loaded in the process adds nothing, so what a scene can name does not depend on what else runs.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _registered = new();

    public ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Makes an assembly's concrete component classes known to scene files; a second call changes nothing.</summary>
    public void Register(Assembly assembly)
    {
        if (!_registered.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
            if (t.FullName != null) _byName[t.FullName] = t;
            if (_byName.TryGetValue(t.Name, out var other) && other != t) _ambiguous.Add(t.Name);
            else _byName[t.Name] = t;
        }
    }

    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (_ambiguous.Contains(name))
        {
            problem = $"component name '{name}' is ambiguous; give its full name";
            return null;
        }
        if (_byName.TryGetValue(name, out var type)) return type;
        problem = $"unknown component '{name}'";
        return null;
    }
}
