/*
 * Checks named and typed events on entities: handlers are registered, fired and removed, directly
 * or through receipts, and the pooled parts behind them are reused. Each test opens a
 * FrameworkScope, which shuts down any running framework and starts a new one, so the object pool
 * begins without leftovers. Handlers write to the shared list of calls, and the test compares that
 * list with the exact order it expects. The collection attribute keeps these tests from running in
 * parallel with others of the same collection, which matters because the framework's state is
 * static.
 */
namespace Vu.Tests.Entities;

public struct Hit
{
    public int Damage;
}

[Collection(StaticStateCollection.Name)]
public sealed class EventComTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty without
    /// being cleared.
    /// </summary>
    private readonly List<string> calls = [];

    /// <summary>
    /// Counts the pooled lists that lie idle, which tells whether a firing gave its handler
    /// snapshot back. ObjectPool.Instance is null once the framework is shut down, so read this
    /// only inside a FrameworkScope.
    /// </summary>
    private static int IdleSnapshots => ObjectPool.Instance!.IdleCount(typeof(ListComponent<object>));

    [Fact]
    public void A_handler_is_held_once_per_name_and_removed_by_off_event()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);
        Action<Entity> handler = e => calls.Add("h " + e.Id);

        node.OnEventForEntity("hit", handler);
        // The same delegate under the same name must not be added again: a second entry would make
        // the first firing write "h 1" twice, or survive the single removal below and write on the
        // second firing.
        node.OnEventForEntity("hit", handler);
        node.FireEventForEntity("hit");
        node.OffEventForEntity("hit", handler);
        node.FireEventForEntity("hit");

        Assert.Equal(["h 1"], calls);
        Assert.NotNull(node.GetComponent<EventCom>());
    }

    [Fact]
    public void Changes_by_handlers_take_effect_from_the_next_firing()
    {
        using var fw = new FrameworkScope();
        var com = fw.Scene.AddChildWithId<Node>(1).AddComponent<EventCom>();
        Action<int> removed = n => calls.Add($"removed{n}");
        Action<int> added = n => calls.Add($"added{n}");
        com.OnEvent<int>("tick", n =>
        {
            calls.Add($"first{n}");
            // This runs in the middle of a firing. The handler removed here still gets 1, because
            // the firing works through a snapshot, and the one added below first gets 2.
            com.OffEvent("tick", removed);
            com.OnEvent("tick", added);
        });
        // Registered after the first handler, so its turn is still to come when that handler
        // removes it.
        com.OnEvent("tick", removed);

        com.FireEvent("tick", 1);
        com.FireEvent("tick", 2);

        Assert.Equal(["first1", "removed1", "first2", "added2"], calls);
    }

    [Fact]
    public void A_handler_of_another_type_ends_the_firing_with_a_cast_error_and_the_snapshot_goes_back()
    {
        using var fw = new FrameworkScope();
        var com = fw.Scene.AddChildWithId<Node>(1).AddComponent<EventCom>();
        com.OnEvent<Entity>("mixed", e => calls.Add("entity"));
        // Sits between two Entity handlers on purpose. With a Node fired, the first runs, this one
        // cannot be cast to a handler of Node, and the third is not reached, so only "entity" is
        // recorded.
        com.OnEvent<string>("mixed", s => calls.Add("string"));
        com.OnEvent<Entity>("mixed", e => calls.Add("entity again"));

        // Delegate variance: a handler of Entity serves an event fired with a Node.
        Assert.Throws<InvalidCastException>(() => com.FireEvent<Node>("mixed", new Node()));
        Assert.Equal(["entity"], calls);
        // One idle list shows that the snapshot was returned although the firing threw. After the
        // second failure below the count is again 1: that firing took the list out and put it
        // back, where a lost one would leave 0.
        Assert.Equal(1, IdleSnapshots);

        com.OnEvent<int>("throws", _ => throw new InvalidOperationException("handler failed"));
        Assert.Throws<InvalidOperationException>(() => com.FireEvent("throws", 1));
        Assert.Equal(1, IdleSnapshots);
    }

    [Fact]
    public void Named_events_with_a_parameter_have_their_own_table()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);
        Action<Entity, int> withParam = (e, p) => calls.Add($"param {p}");
        node.OnEventForEntity("same", withParam);
        node.OnEventForEntity("same", (Action<Entity>)(e => calls.Add("plain")));

        node.FireEventForEntity<Entity, int>("same", node, 7);
        node.FireEventForEntity("same");
        // Removes the handler only from the table for events with a parameter. Had it stayed
        // there, the firing with 8 would add "param 8".
        node.OffEventForEntity("same", withParam);
        node.FireEventForEntity<Entity, int>("same", node, 8);

        Assert.Equal(["param 7", "plain"], calls);
    }

    [Fact]
    public void Firing_removing_and_publishing_create_no_event_component()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);

        node.FireEventForEntity("x");
        node.FireEventForEntity("x", 1);
        node.FireEventForEntity("x", 1, 2);
        node.OffEventForEntity("x", (Action<Entity>)(_ => { }));
        node.UnSubscribe<Hit>(_ => { });
        // Publish hands the event back even when the node has no event component, so the Damage of
        // 4 can be read from the result.
        var hit = node.Publish(new Hit { Damage = 4 });

        Assert.Equal(4, hit.Damage);
        Assert.Null(node.GetComponent<EventCom>());
    }

    [Fact]
    public void Typed_events_reach_their_subscribers_and_subscribing_adds_the_component()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);
        Action<Hit> handler = h => calls.Add($"hit {h.Damage}");
        node.Subscribe(handler);
        node.Subscribe<OnEntityDispose>(_ => calls.Add("disposing"));

        var returned = node.Publish(new Hit { Damage = 3 });
        // The event is published by hand here. The node is still alive when the calls are
        // compared, so "disposing" comes from this line and not from a real disposal.
        node.Publish(new OnEntityDispose());
        node.UnSubscribe(handler);
        node.Publish(new Hit { Damage = 5 });

        Assert.Equal(3, returned.Damage);
        Assert.Equal(["hit 3", "disposing"], calls);
        Assert.True(node.GetComponent<EventCom>()!.IsFromPool);
    }

    [Fact]
    public void Disposing_a_receipt_or_its_copies_unregisters_exactly_once()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);
        Action<Entity> handler = e => calls.Add("h");
        var receipt = node.OnEventWithReceiptForEntity("hit", handler);
        // Taken before the first Dispose, so it is a second way to the same registration.
        var copy = receipt;

        receipt.Dispose();
        Assert.True(receipt.IsNull);
        node.FireEventForEntity("hit");
        Assert.Empty(calls);

        // The same handler registered again, very likely on the same pooled receipt object.
        var again = node.OnEventWithReceiptForEntity("hit", handler);
        // Both old receipts must leave the new registration alone. The name, node and delegate are
        // all the same as before, so a receipt that merely removed its handler by value would take
        // the new one out and the firing would record nothing.
        receipt.Dispose();
        copy.Dispose();
        node.FireEventForEntity("hit");
        Assert.Equal(["h"], calls);

        again.Dispose();
        again.Dispose();
        node.FireEventForEntity("hit");
        Assert.Equal(["h"], calls);
        Assert.Empty(fw.Log.Errors);
    }

    [Fact]
    public void Every_receipt_kind_unregisters_its_own_handler()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);
        var withParam = node.OnEventWithReceiptForEntity<Entity, int>("p", (e, p) => calls.Add($"p{p}"));
        var typed = node.SubscribeWithReceipt<Hit>(h => calls.Add($"hit{h.Damage}"));
        // The component exists by now because the registrations above created it on the node.
        var com = node.GetComponent<EventCom>()!;
        var direct = com.OnEventWithReceipt<int>("n", n => calls.Add($"n{n}"));

        withParam.Dispose();
        typed.Dispose();
        direct.Dispose();
        node.FireEventForEntity<Entity, int>("p", node, 1);
        node.Publish(new Hit { Damage = 2 });
        com.FireEvent("n", 3);

        Assert.Empty(calls);
    }

    [Fact]
    public void A_receipt_outliving_its_event_component_only_goes_back_to_the_pool()
    {
        using var fw = new FrameworkScope();
        var first = fw.Scene.AddChildWithId<Node>(1);
        Action<Entity> handler = e => calls.Add("first " + e.Id);
        var receipt = first.OnEventWithReceiptForEntity("hit", handler);
        var com = first.GetComponent<EventCom>();
        // Puts the event component back in the pool, from where the second node takes the same
        // instance. The receipt then refers to a component with a new owner that holds the same
        // handler under the same name, and disposing it must not remove that one.
        first.Dispose();

        var second = fw.Scene.AddChildWithId<Node>(2);
        second.OnEventForEntity("hit", handler);
        Assert.Same(com, second.GetComponent<EventCom>());

        receipt.Dispose();
        second.FireEventForEntity("hit");

        Assert.Equal(["first 2"], calls);
        Assert.Empty(fw.Log.Errors);
    }

    [Fact]
    public void A_pooled_event_component_starts_clean_for_its_next_owner()
    {
        using var fw = new FrameworkScope();
        var first = fw.Scene.AddChildWithId<Node>(1);
        // One handler goes into each kind of table, named, named with a parameter and typed, so
        // that a leftover in any of them would show in the calls.
        first.OnEventForEntity("hit", e => calls.Add("old named"));
        first.OnEventForEntity<Entity, int>("hit", (e, p) => calls.Add("old param"));
        first.Subscribe<Hit>(_ => calls.Add("old typed"));
        var com = first.GetComponent<EventCom>();
        first.Dispose();

        var second = fw.Scene.AddChildWithId<Node>(2);
        // Subscribes to an event that the test does not publish, just to make the second node take
        // a component from the pool.
        second.Subscribe<OnEntityDispose>(_ => { });
        Assert.Same(com, second.GetComponent<EventCom>());
        second.FireEventForEntity("hit");
        second.FireEventForEntity<Entity, int>("hit", second, 1);
        second.Publish(new Hit());

        Assert.Empty(calls);
    }

    [Fact]
    public void Setting_up_a_receipt_twice_is_logged_and_overwrites()
    {
        using var fw = new FrameworkScope();
        var com = fw.Scene.AddChildWithId<Node>(1).AddComponent<EventCom>();
        Action<int> first = n => calls.Add("first");
        Action<int> second = n => calls.Add("second");
        com.OnEvent("e", first);
        com.OnEvent("e", second);
        var receipt = PooledEventReceipt<int>.New().Set(com, "e", first);

        // The second Set logs an error but still replaces the handler. Dispose therefore removes
        // the second handler, and the first stays registered and answers the firing.
        receipt.Set(com, "e", second);
        receipt.Dispose();
        com.FireEvent("e", 0);

        Assert.StartsWith("Receipt has setuped or disposed\n", Assert.Single(fw.Log.Errors));
        Assert.Equal(["first"], calls);
        Assert.True(new EventReceiptRef(null).IsNull);
    }

    [Fact]
    public void Firing_and_publishing_allocate_nothing_after_warm_up()
    {
        using var fw = new FrameworkScope();
        var com = fw.Scene.AddChildWithId<Node>(1).AddComponent<EventCom>();
        var total = 0;
        Action<int> named = n => total += n;
        Action<int, int> withParam = (n, p) => total += n * p;
        Action<Hit> typed = h => total += h.Damage;
        com.OnEvent("n", named);
        com.OnEvent("p", withParam);
        com.Subscribe(typed);

        // One unmeasured round, so that work done only on first use, such as filling the pool,
        // stays out of the count. The delegates are also created beforehand, since creating them
        // allocates.
        com.FireEvent("n", 1);
        com.FireEvent("p", 1, 1);
        com.Publish(new Hit { Damage = 1 });
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            com.FireEvent("n", 1);
            com.FireEvent("p", 1, 1);
            com.Publish(new Hit { Damage = 1 });
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round adds 1 from each of the three handlers. The warm-up and 1000 measured rounds
        // make 3 * 1001 = 3003, which proves that the handlers really ran.
        Assert.Equal(3 * 1001, total);
    }
}
