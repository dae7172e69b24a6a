/*
 * Works out by reflection which members of a type a scene file may set, and gives each as a name,
 * a type and a pair of get and set delegates. Of is the way in: it builds the list on the first
 * request for a type and keeps it. Find then looks up a name from a file, while All gives the list
 * in order.
 */
using System.Reflection;

namespace Vitrine.Engine.Serialization;

/// <summary>
/// The settings of a type, as scene files name them and template copies copy them: public instance fields,
/// public properties with a public setter, and non-public ones marked <see cref="SettingAttribute"/>.
/// Delegates and events are never settings. Names match exactly, or else ignoring case.
/// </summary>
public sealed class SettingMembers
{
    private static readonly Dictionary<Type, SettingMembers> Cache = new();
    private static readonly object Gate = new();

    private readonly Dictionary<string, SettingMember> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SettingMember> _byNameIgnoreCase = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyList<SettingMember> All { get; }

    private SettingMembers(Type type)
    {
        var list = new List<SettingMember>();
        var stop = typeof(Component);
        var chain = new List<Type>();
        // The walk ends below Component or EngineObject, so members those two declare themselves
        // are not settings.
        for (var t = type; t != null && t != stop && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse(); // base class settings first
        // Each level is asked for its own members alone, since asking the derived type would leave
        // out private fields of its base classes.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                // The backing field of an auto-property has '<' in its name; the property itself
                // is judged below.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (f.IsDefined(typeof(NotSettingAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SettingAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(new SettingMember(f.Name, f.FieldType, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotSettingAttribute))) continue;
                var get = p.GetGetMethod(true);
                var set = p.GetSetMethod(true);
                // Even a marked property needs both accessors; the mark only lifts the demand that
                // they be public.
                if (get == null || set == null) continue;
                bool marked = p.IsDefined(typeof(SettingAttribute));
                if (!marked && !(get.IsPublic && set.IsPublic)) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                list.Add(new SettingMember(p.Name, p.PropertyType, p.GetValue, p.SetValue));
            }
        }
        All = list;
        foreach (var m in list)
        {
            _byName[m.Name] = m;
            // The first entry wins here: with both "speed" and "Speed" listed, "SPEED" finds
            // whichever came first.
            _byNameIgnoreCase.TryAdd(m.Name, m);
        }
    }

    public static SettingMembers Of(Type type)
    {
        // Building happens inside the lock too, so threads asking together share one instance.
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out var members)) Cache[type] = members = new SettingMembers(type);
            return members;
        }
    }

    public SettingMember? Find(string name) =>
        _byName.TryGetValue(name, out var m) ? m : _byNameIgnoreCase.TryGetValue(name, out m) ? m : null;
}

/// <summary>
/// Get and Set take the owner as an object, so a struct must stay boxed while it is filled, or the
/// values land in a copy.
/// </summary>
public sealed record SettingMember(string Name, Type Type, Func<object?, object?> Get, Action<object?, object?> Set);
