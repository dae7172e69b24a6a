namespace Vitrine.App;

/// <summary>
/// Add and remove for events written out with <c>add</c>/<c>remove</c>: read the current handler list, build
/// the new one, and publish it only if the list is still the one read, else retry. Lists are immutable
/// delegates, so a firing that took the list before a change calls exactly the handlers it saw; adding
/// appends, and removing drops the last equal handler (same target, same method) or changes nothing.
/// Field-like <c>event</c>s already behave like this; owners use these for the events they write out.
/// </summary>
public static class AtomicEvent
{
    public static void Add<T>(ref T? list, T? handler) where T : Delegate
    {
        if (handler == null) return;
        var seen = Volatile.Read(ref list);
        while (true)
        {
            var next = (T?)Delegate.Combine(seen, handler);
            var actual = Interlocked.CompareExchange(ref list, next, seen);
            if (ReferenceEquals(actual, seen)) return;
            seen = actual;
        }
    }

    public static void Remove<T>(ref T? list, T? handler) where T : Delegate
    {
        if (handler == null) return;
        var seen = Volatile.Read(ref list);
        while (true)
        {
            var next = (T?)Delegate.Remove(seen, handler);
            if (ReferenceEquals(next, seen)) return; // not in the list: nothing to publish
            var actual = Interlocked.CompareExchange(ref list, next, seen);
            if (ReferenceEquals(actual, seen)) return;
            seen = actual;
        }
    }
}
