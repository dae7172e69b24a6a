namespace Vitrine.App.Tests;

public class EventConventionTests
{
    /// <summary>The two forms publishers use: a field-like event and one written out with atomic add/remove.</summary>
    public interface IPublisher
    {
        void Add(Action h);
        void Remove(Action h);
        void Fire();
    }

    private sealed class FieldPublisher : IPublisher
    {
        public event Action? Changed;
        public void Add(Action h) => Changed += h;
        public void Remove(Action h) => Changed -= h;
        public void Fire() => Changed?.Invoke();
    }

    private sealed class EncapsulatedPublisher : IPublisher
    {
        private Action? _changed;
        public event Action? Changed
        {
            add => AtomicEvent.Add(ref _changed, value);
            remove => AtomicEvent.Remove(ref _changed, value);
        }
        public void Add(Action h) => Changed += h;
        public void Remove(Action h) => Changed -= h;
        public void Fire() => _changed?.Invoke();
        public int Count => _changed?.GetInvocationList().Length ?? 0;
    }

    private static IPublisher Make(bool encapsulated) => encapsulated ? new EncapsulatedPublisher() : new FieldPublisher();

    private sealed class Listener(string name, List<string> calls)
    {
        public void Handle() => calls.Add(name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handlers_run_in_order_of_addition_twice_if_added_twice_and_removal_drops_the_last_equal_one(bool encapsulated)
    {
        var p = Make(encapsulated);
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);

        p.Fire(); // empty list: nothing
        p.Add(a.Handle);
        p.Add(b.Handle);
        p.Add(a.Handle);
        p.Fire();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        p.Remove(a.Handle); // a new delegate to the same target and method is equal
        p.Fire();
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        p.Remove(new Listener("c", calls).Handle); // never added: unchanged
        p.Fire();
        Assert.Equal(["a", "b"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handler_removing_itself_while_called_runs_once_and_the_firing_still_reaches_the_rest(bool encapsulated)
    {
        var p = Make(encapsulated);
        var calls = new List<string>();
        Action? once = null;
        once = () => { calls.Add("once"); p.Remove(once!); };
        p.Add(once);
        p.Add(() => calls.Add("after"));

        p.Fire();
        p.Fire();

        Assert.Equal(["once", "after", "after"], calls);
    }

    [Fact]
    public void Concurrent_adds_and_removes_lose_no_handler()
    {
        var p = new EncapsulatedPublisher();
        var handlers = Enumerable.Range(0, 8).Select(i => new Listener(i.ToString(), new List<string>())).ToArray();
        Parallel.For(0, 8, i =>
        {
            for (int k = 0; k < 1000; k++)
            {
                p.Add(handlers[i].Handle);
                if (k % 2 == 1) p.Remove(handlers[i].Handle);
            }
        });
        Assert.Equal(8 * 500, p.Count);
    }
}
