using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// The components taking part in the device's frame, one list per kind, keyed by the type a component registers
/// as. A kind's list is made on first use and kept, so the device can hold on to the lists it reads each frame.
/// </summary>
internal sealed class DeviceComponents
{
    private readonly Dictionary<Type, Kind> _kinds = new();

    /// <summary>The registered components of one kind, in registration order.</summary>
    public List<T> Of<T>() where T : Component
    {
        if (!_kinds.TryGetValue(typeof(T), out var kind))
        {
            kind = new Kind<T>();
            _kinds.Add(typeof(T), kind);
        }
        return ((Kind<T>)kind).Items;
    }

    /// <summary>Adds a component to its kind's list, once.</summary>
    public void Add<T>(T component) where T : Component
    {
        var items = Of<T>();
        if (!items.Contains(component)) items.Add(component);
    }

    public void Remove<T>(T component) where T : Component => Of<T>().Remove(component);

    /// <summary>Drops components whose objects went without their disable or destroy step (a destroyed world).</summary>
    public void Purge()
    {
        foreach (var kind in _kinds.Values) kind.Purge();
    }

    private abstract class Kind
    {
        public abstract void Purge();
    }

    private sealed class Kind<T> : Kind where T : Component
    {
        public readonly List<T> Items = new();

        public override void Purge()
        {
            // The engine's == sees a destroyed component as null.
            for (int i = Items.Count - 1; i >= 0; i--)
                if (Items[i] == null) Items.RemoveAt(i);
        }
    }
}
