/*
 * Checks handler order, removal and concurrent use for two events of the app through one set of
 * tests. Make creates a fresh component in the given world and wraps it in an IPublisher, which
 * hides whether the event is OnScanStart or OnSupportCheck. The tests add and remove Listener
 * objects, fire the publisher and compare the names that the listeners wrote to a shared list.
 */
using System.Globalization;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>
/// The event rules, checked on the app's own publishers in both of their forms: a field-like event (the
/// ground-plane controller's scan start) and one written out with atomic add and remove (the tracking mode
/// controller's support check).
/// </summary>
public class EventConventionTests
{
    private sealed class Listener(string name, List<string> calls, Action<Listener>? onCall = null)
    {
        public void Handle() { calls.Add(name); onCall?.Invoke(this); }
        /// <summary>
        /// Lets the same listener fit an event that passes a bool: the compiler picks the overload
        /// that matches the event's delegate type.
        /// </summary>
        public void Handle(bool hasSupport) => Handle();
    }

    private interface IPublisher
    {
        void Add(Listener l);
        void Remove(Listener l);
        void Fire();
    }

    private sealed class FieldLike(ARController_GP gp) : IPublisher
    {
        public void Add(Listener l) => gp.OnScanStart += l.Handle;
        public void Remove(Listener l) => gp.OnScanStart -= l.Handle;
        public void Fire() => gp.FireScanStart();
    }

    private sealed class Encapsulated(ARTrackingModeController modes) : IPublisher
    {
        public void Add(Listener l) => modes.OnSupportCheck += l.Handle;
        public void Remove(Listener l) => modes.OnSupportCheck -= l.Handle;
        public void Fire() => modes.FireSupportChecked(false); // starts no mode: only the event
    }

    private static IPublisher Make(AppWorld w, bool encapsulated) => encapsulated
        ? new Encapsulated(new SceneObject(w.World, "Modes").AddComponent<ARTrackingModeController>())
        : new FieldLike(new SceneObject(w.World, "GP").AddComponent<ARController_GP>());

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handlers_run_in_order_of_addition_twice_if_added_twice_and_removal_drops_the_last_equal_one(bool encapsulated)
    {
        using var w = new AppWorld();
        var p = Make(w, encapsulated);
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);

        p.Fire(); // empty list: nothing
        p.Add(a);
        p.Add(b);
        p.Add(a);
        p.Fire();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        p.Remove(a); // a new delegate to the same target and method is equal
        p.Fire();
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        p.Remove(new Listener("c", calls)); // never added: unchanged
        p.Fire();
        Assert.Equal(["a", "b"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handler_removing_itself_while_called_runs_once_and_the_firing_still_reaches_the_rest(bool encapsulated)
    {
        using var w = new AppWorld();
        var p = Make(w, encapsulated);
        var calls = new List<string>();
        // Delegates are immutable, so removing a handler makes a new list while the current firing
        // goes on over the old one. The first Fire gives once, after; the second gives after.
        p.Add(new Listener("once", calls, self => p.Remove(self)));
        p.Add(new Listener("after", calls));

        p.Fire();
        p.Fire();

        Assert.Equal(["once", "after", "after"], calls);
    }

    [Fact]
    public void Concurrent_adds_and_removes_lose_no_handler()
    {
        using var w = new AppWorld();
        var p = Make(w, encapsulated: true);
        var calls = new List<string>();
        // The listeners share one plain List, but it is written only by Fire, after the parallel
        // loop has ended, so the threads contend for the event alone.
        var listeners = Enumerable.Range(0, 8).Select(i => new Listener(i.ToString(CultureInfo.InvariantCulture), calls)).ToArray();
        Parallel.For(0, 8, i =>
        {
            for (int k = 0; k < 1000; k++)
            {
                p.Add(listeners[i]);
                // Odd k removes one again: 1000 adds less 500 removals leave each listener
                // registered 500 times, 4000 calls in all. A lost add would make a count fall
                // short.
                if (k % 2 == 1) p.Remove(listeners[i]);
            }
        });

        p.Fire();

        Assert.Equal(8 * 500, calls.Count);
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(500, calls.Count(c => c == i.ToString(CultureInfo.InvariantCulture))));
    }
}
