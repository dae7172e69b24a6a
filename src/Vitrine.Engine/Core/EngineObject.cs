namespace Vitrine.Engine;

/// <summary>
/// Base of everything that lives in a world: scene objects and components.
/// A destroyed object compares equal to null through <c>==</c>, <c>!=</c> and the bool conversion,
/// so a static slot that still holds a destroyed object reads as empty. (<c>is null</c> bypasses the
/// operators and only sees a real null: use <c>== null</c> on engine objects.)
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has gone (after the end of the frame in which it was destroyed).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request until the object has gone.</summary>
    public bool IsDestroyRequested { get; internal set; }

    internal abstract World? OwnerWorld { get; }

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        var world = obj.OwnerWorld;
        if (world == null) { obj.DestroyDetached(); return; }
        world.Lifecycle.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys the object now. For the engine's own use and tests; the app uses <see cref="Destroy"/>.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (obj == null) return;
        var world = obj.OwnerWorld;
        if (world == null) { obj.DestroyDetached(); return; }
        world.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Destroying something that belongs to no world (a template) just marks it gone.</summary>
    internal abstract void DestroyDetached();

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
