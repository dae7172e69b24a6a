/*
 * Turns the names in a wired call into a BoundCall that can be run repeatedly. Bind finds the
 * target object or component, works out the argument type, asks FindMethod for a matching method
 * or property setter, and converts a fixed argument at once. A control's value is converted later,
 * on each BoundCall.Invoke. When something does not resolve, Bind returns null and puts the reason
 * in problem, which ends up in the log line.
 */
using System.Globalization;
using System.Reflection;

namespace Vitrine.Engine.UI;

/// <summary>
/// Resolves the names of a wired call to a method by reflection: the one place scene wiring looks methods up by
/// name. Method choices are cached per component type, method name and argument type.
/// </summary>
internal static class CallBinder
{
    /// <summary>
    /// A null entry records that nothing matched, so a failed search is not repeated either.
    /// Guarded by Gate.
    /// </summary>
    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> Methods = new();
    private static readonly object Gate = new();

    public static BoundCall? Bind(WiredCall call, Type? valueType, out string? problem)
    {
        problem = null;
        var obj = call.Target;
        if (obj == null)
        {
            problem = "it has no target object";
            return null;
        }
        object target;
        Type targetType;
        if (call.Component.Length == 0 || call.Component == nameof(SceneObject))
        {
            target = obj;
            targetType = typeof(SceneObject);
        }
        else
        {
            var world = obj.World ?? World.Current;
            var type = world?.Types.Resolve(call.Component, out problem);
            if (type == null)
            {
                // Keeps the reason Resolve gave, if any, and falls back to this text, also when
                // there is no world to ask.
                problem ??= $"unknown component '{call.Component}'";
                return null;
            }
            var component = obj.GetComponent(type);
            if (component == null)
            {
                problem = $"'{obj.Path}' has no {type.Name}";
                return null;
            }
            target = component;
            // Uses the runtime type, which may derive from the named one, so its own public
            // methods are found too.
            targetType = component.GetType();
        }

        // The argument the method will get: the control's value, the fixed argument, or none.
        Type? argType = call.PassValue ? valueType : call.Argument?.GetType();
        if (call.PassValue && valueType == null)
        {
            problem = "it asks for the control's value, but this list has none";
            return null;
        }
        // A null argType, meaning no fixed argument, matches only a method without parameters.
        var method = FindMethod(targetType, call.Method, argType);
        if (method == null)
        {
            problem = argType == null
                ? $"{targetType.Name} has no public method '{call.Method}' without parameters"
                : $"{targetType.Name} has no public method '{call.Method}' taking one {Describe(argType)}";
            return null;
        }
        var parameters = method.GetParameters();
        if (parameters.Length == 0) return new BoundCall(target, method, null, null);
        var p = parameters[0].ParameterType;
        // The slot stays empty here; BoundCall.Invoke fills it before each call.
        if (call.PassValue) return new BoundCall(target, method, new object?[1], p);
        // Converting now makes a bad fixed argument a bind failure with a reason, not an exception
        // at every run.
        try { return new BoundCall(target, method, new[] { Convert(call.Argument, p) }, null); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            problem = $"its argument {call.Argument} does not fit {Describe(p)}: {e.Message}";
            return null;
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        var key = (type, name, argType);
        lock (Gate)
        {
            if (Methods.TryGetValue(key, out var cached)) return cached;
        }
        MethodInfo? found = null;
        MethodInfo? convertible = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argType == null)
            {
                if (ps.Length == 0) { found = m; break; }
                continue;
            }
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            // An exact parameter type ends the search, while a convertible one is only remembered.
            // With an int argument, Set(int) wins over Set(float) even if Set(float) is listed
            // first.
            if (p == argType) { found = m; break; }
            if (convertible == null && CanConvert(argType, p)) convertible = m;
        }
        found ??= convertible;
        if (found == null && argType != null)
        {
            // A property: "Text" sets the label's text.
            var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            var setter = prop?.GetSetMethod();
            // A setter is a method with one parameter, so Bind treats it like any other. Methods
            // come first: this is reached only when none fitted.
            if (setter != null && CanConvert(argType, prop!.PropertyType)) found = setter;
        }
        lock (Gate) Methods[key] = found;
        return found;
    }

    /// <summary>
    /// Decides by type alone whether a method is a candidate; Convert does the work and can still
    /// throw, for example on an unknown enum name.
    /// </summary>
    private static bool CanConvert(Type from, Type to)
    {
        if (to.IsAssignableFrom(from)) return true;
        // Anything can be written as text, so a string parameter accepts every argument type.
        if (to == typeof(string)) return true;
        bool number = from == typeof(int) || from == typeof(float) || from == typeof(double) || from == typeof(long);
        if (number && (to == typeof(int) || to == typeof(float) || to == typeof(double) || to == typeof(long) || to.IsEnum)) return true;
        // Text reaches enums but not numbers: the string "3" does not match an int parameter.
        if (from == typeof(string) && to.IsEnum) return true;
        return false;
    }

    /// <summary>Converts an argument to a parameter type; throws <see cref="FormatException"/> when it cannot.</summary>
    public static object? Convert(object? value, Type to)
    {
        // A value type cannot hold null, so it gets its default, such as 0 for an int.
        if (value == null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        if (to == typeof(string)) return System.Convert.ToString(value, CultureInfo.InvariantCulture);
        if (to.IsEnum)
        {
            if (value is string s)
                return Enum.TryParse(to, s, ignoreCase: true, out var e) ? e : throw new FormatException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(to))}");
            // Accepts numbers that have no named member, as Enum.ToObject does not check them.
            return Enum.ToObject(to, System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        if (to == typeof(int) && value is float or double)
        {
            double d = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
            // Math.Round takes halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
            return (int)Math.Round(d);
        }
        return System.Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
    }

    private static string Describe(Type t) =>
        t == typeof(bool) ? "bool" : t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(string) ? "string" : t.Name;
}
