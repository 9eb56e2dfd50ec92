/*
 * Pins down how the events call their listeners: each invocation works on a snapshot of the list,
 * taken from a shared pool and given back afterwards. The tests record calls as strings and
 * compare the whole sequence, so both order and count matter. The number of pooled lists shows how
 * many snapshots were out at once and whether they came back. The last test measures that raising
 * an event allocates nothing once the pool is warm.
 */
using Vu.Qel;

namespace Vu.Tests.Entities;

[Collection(StaticStateCollection.Name)]
public sealed class AllocFreeEventTests : IDisposable
{
    private readonly List<string> calls = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so the framework is shut down before and after
    /// each one. The exact pool counts below rely on starting from an empty pool.
    /// </summary>
    public AllocFreeEventTests() => Framework.Shutdown();

    public void Dispose() => Framework.Shutdown();

    private static int PoolSize => GenericObjectPool<List<object>>.Count;

    [Fact]
    public void Duplicates_are_called_each_time_and_removed_one_at_a_time()
    {
        var e = new AllocFreeEvent();
        Action a = () => calls.Add("a");
        e.AddListener(a);
        e += a;

        e.Invoke();
        Assert.Equal(2, e.Size);
        Assert.True(e.RemoveListener(a));
        // A lambda that was never added is a different delegate, so nothing is removed and the
        // result is false.
        Assert.False(e.RemoveListener(() => calls.Add("never added")));
        e.Invoke();
        e -= a;
        e.Invoke();

        // Two calls from the first invocation, one after the first removal, none after the second.
        Assert.Equal(["a", "a", "a"], calls);
        Assert.Equal(0, e.Size);
    }

    [Fact]
    public void Changes_during_an_invocation_take_effect_on_the_next_one()
    {
        var e = new AllocFreeEvent<int>();
        Action<int> late = n => calls.Add($"late{n}");
        Action<int> added = n => calls.Add($"added{n}");
        e.AddListener(n =>
        {
            calls.Add($"first{n}");
            if (n == 1)
            {
                // The current snapshot still holds late, so late1 is called in this round; added
                // has to wait for the second one.
                e.RemoveListener(late);
                e.AddListener(added);
            }
        });
        e.AddListener(late);

        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal(["first1", "late1", "first2", "added2"], calls);
    }

    [Fact]
    public void A_nested_invocation_runs_on_its_own_snapshot()
    {
        var outer = new AllocFreeEvent<string>();
        var inner = new AllocFreeEvent<string>();
        inner.AddListener(s => calls.Add("inner " + s));
        outer.AddListener(s =>
        {
            calls.Add("outer " + s);
            // At the deepest point three snapshots are out: outer for x, outer for y and inner for
            // y. Inner for x later reuses one of them, so the pool ends with 3 lists.
            if (s == "x") outer.Invoke("y");
            inner.Invoke(s);
        });
        outer.AddListener(s => calls.Add("outer2 " + s));

        outer.Invoke("x");

        Assert.Equal(["outer x", "outer y", "inner y", "outer2 y", "inner x", "outer2 x"], calls);
        Assert.Equal(3, PoolSize);
    }

    [Fact]
    public void A_throwing_listener_stops_the_rest_and_the_snapshot_still_goes_back()
    {
        var e = new AllocFreeEvent<int, string>();
        e.AddListener((n, s) => calls.Add($"{n}{s}"));
        e.AddListener((_, _) => throw new InvalidOperationException("listener failed"));
        e.AddListener((_, _) => calls.Add("after"));

        // The exception reaches the caller unwrapped and the third listener is not called.
        var error = Assert.Throws<InvalidOperationException>(() => e.Invoke(1, "a"));
        Assert.Equal("listener failed", error.Message);
        Assert.Equal(["1a"], calls);
        Assert.Equal(1, PoolSize);
        // The list must come back emptied, or the next user of the pool would find old listeners
        // in it.
        Assert.Empty(GenericObjectPool<List<object>>.Fetch());
    }

    [Fact]
    public void Invoking_an_empty_event_touches_no_pool()
    {
        var e = new AllocFreeEvent<int, int, int>();
        e.Invoke(1, 2, 3);
        Assert.Equal(0, PoolSize);

        e.AddListener((a, b, c) => calls.Add($"{a}{b}{c}"));
        e += (a, b, c) => calls.Add($"{c}{b}{a}");
        e.Invoke(1, 2, 3);
        e.Clear();
        // After Clear the event is empty again, so this call adds no line and takes no list.
        e.Invoke(4, 5, 6);

        Assert.Equal(["123", "321"], calls);
        Assert.Equal(1, PoolSize);
    }

    [Fact]
    public void Raising_with_existing_listeners_allocates_nothing_after_warm_up()
    {
        var count = 0;
        var e0 = new AllocFreeEvent();
        var e1 = new AllocFreeEvent<int>();
        var e3 = new AllocFreeEvent<int, long, object?>();
        // The delegates are created once, here, so that the measured loop creates none of its own.
        Action a0 = () => count++;
        Action<int> a1 = n => count += n;
        Action<int, long, object?> a3 = (n, _, _) => count += n;
        for (var i = 0; i < 3; i++)
        {
            e0.AddListener(a0);
            e1.AddListener(a1);
            e3.AddListener(a3);
        }

        // This first round fills the pool and runs each path once, so those allocations fall
        // before the measurement.
        e0.Invoke();
        e1.Invoke(1);
        e3.Invoke(1, 2, null);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            e0.Invoke();
            e1.Invoke(1);
            e3.Invoke(1, 2, null);
            // Taking a listener off and putting it back must not allocate either, and it leaves
            // three listeners for the next round.
            e1.RemoveListener(a1);
            e1.AddListener(a1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three listeners on each of three events add 9 per round, over 1000 measured rounds and
        // the warm-up.
        Assert.Equal(9 * 1001, count);
    }
}
