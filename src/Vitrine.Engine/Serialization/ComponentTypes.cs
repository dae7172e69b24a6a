using System.Reflection;

namespace Vitrine.Engine.Serialization;

/// <summary>
/// Finds component classes by the name a scene file gives: the class name, or the full name where two
/// assemblies have classes of the same name. Looks through every loaded assembly that uses the engine.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = new();

    /// <summary>Makes sure an assembly's components are known even before the runtime has loaded it for other reasons.</summary>
    public void Register(Assembly assembly)
    {
        if (!_scanned.Add(assembly)) return;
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
        if (!_byName.ContainsKey(name)) ScanLoadedAssemblies();
        if (_ambiguous.Contains(name))
        {
            problem = $"component name '{name}' is ambiguous; give its full name";
            return null;
        }
        if (_byName.TryGetValue(name, out var type)) return type;
        problem = $"unknown component '{name}'";
        return null;
    }

    private void ScanLoadedAssemblies()
    {
        var engine = typeof(Component).Assembly;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (_scanned.Contains(a) || a.IsDynamic) continue;
            if (a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) Register(a);
            else _scanned.Add(a);
        }
    }
}
