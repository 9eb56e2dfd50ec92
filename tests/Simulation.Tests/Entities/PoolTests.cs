/*
 * Exercises the recycling code: a generic free list, the pool sized by PoolableAttribute together
 * with its static factory, and the reference pool with its counters. The generic pool, the factory
 * and the reference pool are reached through static members, so what one test leaves behind could
 * change the next. Both test classes therefore join the same collection and call
 * Framework.Shutdown in the constructor and in Dispose, which xUnit runs around each test on a new
 * instance. The small poolable types differ mainly in the sizes their attributes give, and those
 * sizes decide whether a pool grows, shrinks or runs out.
 */
using System.Diagnostics;
using Engine;

namespace Vu.Tests.Entities;

/// <summary>
/// Carries no attribute itself, and a pool of it starts with one object, which matches the
/// attribute's default minimum of 1. The counters record how often each hook ran, so a test can
/// tell a return from a destruction.
/// </summary>
public class Poolable : IPoolableObject
{
    public int Gets, Frees, Destroys;

    public void OnGet() => Gets++;
    public void OnFree() => Frees++;
    public void OnDestroy() => Destroys++;
}

// Never shrinks below 20 objects, so returned objects stay in the pool.
[Poolable(20, 20, 100)]
public sealed class StablePoolable : Poolable
{
}

/// <summary>
/// The maximum of 3 lets three draws succeed and makes a fourth fail.
/// </summary>
[Poolable(1, 2, 3)]
public sealed class TinyPoolable : IPoolableObject
{
    public void OnGet() { }
    public void OnFree() { }
    public void OnDestroy() { }
}

/// <summary>
/// The fourth argument is the creation timeout. With a maximum of 1, a single draw exhausts the
/// pool and the next one meets that timeout of 40 milliseconds.
/// </summary>
[Poolable(1, 1, 1, 40)]
public sealed class PatientPoolable : IPoolableObject
{
    public void OnGet() { }
    public void OnFree() { }
    public void OnDestroy() { }
}

/// <summary>
/// A minimum of 0 means that creating the pool makes no object yet, and the maximum of 8 ends the
/// draws.
/// </summary>
[Poolable(0, 4, 8)]
public class SizedBase : IPoolableObject
{
    public void OnGet() { }
    public void OnFree() { }
    public void OnDestroy() { }
}

/// <summary>
/// Has no attribute of its own, so a pool of this type must find 0, 4, 8 on the base class.
/// </summary>
public sealed class SizedDerived : SizedBase
{
}

/// <summary>
/// Implements neither pooling interface. That is enough for GenericObjectPool, and it makes the
/// type an invalid argument for ReferencePool.
/// </summary>
public sealed class Box
{
}

[Collection(StaticStateCollection.Name)]
public sealed class PoolTests : IDisposable
{
    public PoolTests() => Framework.Shutdown();

    public void Dispose() => Framework.Shutdown();

    [Fact]
    public void Generic_pool_is_last_in_first_out_and_keeps_10001_objects()
    {
        var first = new Box();
        var last = new Box();
        GenericObjectPool<Box>.Recycle(first);
        GenericObjectPool<Box>.Recycle(last);
        Assert.Same(last, GenericObjectPool<Box>.Fetch());
        Assert.Same(first, GenericObjectPool<Box>.Fetch());
        // Both recycled boxes are out by now, so this fetch meets an empty pool and must still
        // give an object.
        Assert.NotNull(GenericObjectPool<Box>.Fetch());

        // The pool is empty before the loop, so the limit stops the count at 10001 and the other
        // 99 of the 10100 boxes are not kept.
        for (var i = 0; i < 10100; i++) GenericObjectPool<Box>.Recycle(new Box());
        Assert.Equal(10001, GenericObjectPool<Box>.Count);
    }

    /// <summary>
    /// The rows break the order in different places: 5 &gt; 3 fails on the minimum, 20 &gt; 10 and
    /// 4 &gt; 3 fail on the maximum, and -1 &gt; -2 shows that negative sizes are compared like
    /// others.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 10, "5:3:10")]
    [InlineData(1, 20, 10, "1:20:10")]
    [InlineData(4, 4, 3, "4:4:3")]
    [InlineData(-1, -2, 0, "-1:-2:0")]
    public void Attribute_refuses_sizes_out_of_order_with_the_exact_text(int min, int prefered, int max, string sizes)
    {
        var error = Assert.Throws<ArgumentException>(() => new PoolableAttribute(min, prefered, max));
        Assert.Equal("The condition min <= prefered <= max pool size was not met" + sizes, error.Message);
        // ArgumentException adds the parameter name to Message when it has one, so the exact text
        // above holds only while ParamName stays null.
        Assert.Null(error.ParamName);
    }

    [Fact]
    public void Attribute_defaults_timeout_clamp_and_unvalidated_setters()
    {
        var defaults = new PoolableAttribute();
        Assert.Equal((1, 16, 100000, 60000L),
            (defaults.MinPoolSize, defaults.PreferedPoolSize, defaults.MaxPoolSize, defaults.CreationTimeout));
        // A timeout below -1 is stored as -1, so -7 and -1 read back the same.
        Assert.Equal(-1, new PoolableAttribute(1, 2, 3, -7).CreationTimeout);
        Assert.Equal(-1, new PoolableAttribute(1, 2, 3, -1).CreationTimeout);

        // The MinPoolSize setter accepts 50 although the preferred size is 2. The order is checked
        // again by the two setters below, which look at the sizes as they stand: 50:2:3 fails even
        // for a mere timeout change, and raising the maximum to 60 still leaves 50 > 2.
        var attribute = new PoolableAttribute(1, 2, 3) { MinPoolSize = 50 };
        Assert.Equal(50, attribute.MinPoolSize);
        var error = Assert.Throws<ArgumentException>(() => attribute.CreationTimeout = 10);
        Assert.EndsWith("50:2:3", error.Message);
        Assert.Throws<ArgumentException>(() => attribute.MaxPoolSize = 60);
    }

    [Fact]
    public void Sync_guard_needs_a_target()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new SyncGuard(null!));
        Assert.Equal("target", error.ParamName);
        // These calls carry no assertion: the test passes when locking, unlocking and removing
        // locks on a valid target do not throw.
        var guard = new SyncGuard(this);
        guard.Lock();
        guard.Unlock();
        guard.RemoveLocks();
    }

    [Fact]
    public void Successive_draws_grow_and_shrink_the_pool_in_the_documented_steps()
    {
        var pool = new ObjectPool<Poolable>().CreatePool();
        Assert.Equal((1, 1), (pool.Count, pool.FreeCount));

        // Each entry is taken right after a draw, so Count minus FreeCount equals the number of
        // objects drawn so far.
        var steps = new List<(int, int)>();
        for (var i = 0; i < 9; i++)
        {
            pool.Draw();
            steps.Add((pool.Count, pool.FreeCount));
        }

        // The second draw finds nothing free and the pool grows by 10, from 1 to 11. The third
        // shrinks it by 4 to 7, the next four use up the free objects, and the eighth grows it by
        // 16 to 23. A change to the growth or shrink rule shifts these pairs.
        Assert.Equal([(1, 0), (11, 9), (7, 4), (7, 3), (7, 2), (7, 1), (7, 0), (23, 15), (23, 14)], steps);
    }

    [Fact]
    public void Draw_and_return_call_the_hooks_and_reuse_last_in_first_out()
    {
        // The minimum of 20 matters here: a pool that shrank on return could drop an object and
        // hide the order of reuse.
        var pool = new ObjectPool<StablePoolable>().CreatePool();
        var a = pool.Draw();
        var b = pool.Draw();
        pool.Return(a);
        pool.Return(b);

        Assert.Same(b, pool.Draw());
        // The second object was returned last, so it is drawn again and has two gets against one
        // free, while the first still waits in the pool with one of each.
        Assert.Equal((2, 1), (b.Gets, b.Frees));
        Assert.Equal((1, 1), (a.Gets, a.Frees));
        // An object of the right type is still refused when this pool did not create it.
        var error = Assert.Throws<ArgumentException>(() => pool.Return(new StablePoolable()));
        Assert.Equal("Object was not created by this object pool", error.Message);
    }

    [Fact]
    public void Pool_life_cycle_errors_use_the_fixed_texts()
    {
        // Constructing the pool does not create it: drawing, returning and destroying each fail
        // until CreatePool has run. The messages are compared whole, so any edit to their wording
        // breaks this test.
        var pool = new ObjectPool<Poolable>();
        Assert.Equal("Pool has not been created", Assert.Throws<InvalidOperationException>(() => pool.Draw()).Message);
        Assert.Equal("Pool has not been created",
            Assert.Throws<InvalidOperationException>(() => pool.Return(new Poolable())).Message);
        Assert.Equal("Pool cannot be destroyed, becuase it has not been created",
            Assert.Throws<InvalidOperationException>(() => pool.DestroyPool()).Message);

        pool.CreatePool(false);
        Assert.Equal("Pool has been already created",
            Assert.Throws<InvalidOperationException>(() => pool.CreatePool()).Message);
        // Destroying empties the enumerator and also lifts the ban on a second CreatePool, so the
        // same pool object can start again with its minimum of one.
        pool.DestroyPool();
        Assert.False(pool.PoolDicEnumerator.MoveNext());
        pool.CreatePool();
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void Sizes_come_from_the_attribute_of_the_concrete_type_inherited_ones_included()
    {
        // The type argument sets what Draw returns, while the constructor argument sets what is
        // built and where the sizes are looked up.
        var pool = new ObjectPool<SizedBase>(typeof(SizedDerived)).CreatePool();
        Assert.Equal(0, pool.Count);
        var drawn = new List<SizedBase>();
        for (var i = 0; i < 8; i++) drawn.Add(pool.Draw());

        // IsType demands the exact type, so an instance of the base class would fail. Eight draws
        // reach the inherited maximum, and the ninth must throw.
        Assert.All(drawn, o => Assert.IsType<SizedDerived>(o));
        Assert.Equal("Pool exhausted!", Assert.Throws<InvalidOperationException>(() => pool.Draw()).Message);
        // Poolable does not derive from SizedBase, so the constructor refuses it before any pool
        // is created.
        Assert.Throws<ArgumentException>(() => new ObjectPool<SizedBase>(typeof(Poolable)));
    }

    [Fact]
    public void An_exhausted_factory_pool_fails_at_once()
    {
        // The pool comes into being with the first Get, and these three calls use up its maximum
        // of 3.
        PoolFactory<TinyPoolable>.Get();
        PoolFactory<TinyPoolable>.Get();
        PoolFactory<TinyPoolable>.Get();
        var error = Assert.Throws<InvalidOperationException>(() => PoolFactory<TinyPoolable>.Get());
        Assert.Equal("Pool exhausted!", error.Message);
    }

    [Fact]
    public void Without_the_exhaust_option_a_draw_waits_for_the_creation_timeout_then_fails()
    {
        // Passing false turns off failing at once on exhaustion, so the second draw waits out the
        // attribute's 40 milliseconds before it throws.
        var pool = new ObjectPool<PatientPoolable>().CreatePool(false);
        pool.Draw();

        var clock = Stopwatch.StartNew();
        var error = Assert.Throws<InvalidOperationException>(() => pool.Draw());

        Assert.Equal("Pool exhausted!", error.Message);
        // A lower bound alone is checked, so a slow machine can't fail the test.
        Assert.True(clock.ElapsedMilliseconds >= 40);
    }

    [Fact]
    public void Factory_free_after_clear_destroys_and_get_makes_a_new_pool()
    {
        // The old pool is remembered so that the last part can prove a different one was made. The
        // drawn object is freed twice, once while its pool exists and once after Clear.
        var drawn = PoolFactory<Poolable>.Get();
        var oldPool = PoolFactory<Poolable>.Pool;
        PoolFactory<Poolable>.Free(drawn);
        Assert.Equal(1, drawn.Frees);

        PoolFactory<Poolable>.Clear();
        Assert.False(PoolFactory<Poolable>.TryGetPoolEnumerator(out var none));
        // The enumerator handed out on failure must still be usable and simply hold nothing.
        Assert.False(none.MoveNext());
        PoolFactory<Poolable>.Free(drawn);
        // The second Free did not run OnFree again, and OnDestroy has run once in total by now.
        Assert.Equal((1, 1), (drawn.Frees, drawn.Destroys));

        PoolFactory<Poolable>.Get();
        Assert.NotSame(oldPool, PoolFactory<Poolable>.Pool);
        Assert.True(PoolFactory<Poolable>.TryGetPoolEnumerator(out var some));
        Assert.True(some.MoveNext());
    }
}

/// <summary>
/// Release calls Clear, so Value drops to 0 before the object can be acquired again.
/// </summary>
public sealed class Ticket : IReference
{
    public int Value;

    public void Clear() => Value = 0;
}

/// <summary>
/// Satisfies the interface but can't be instantiated, which is what the strict type check has to
/// catch.
/// </summary>
public abstract class AbstractTicket : IReference
{
    public void Clear() { }
}

[Collection(StaticStateCollection.Name)]
public sealed class ReferencePoolTests : IDisposable
{
    private readonly RecordingLog log = new();

    public ReferencePoolTests()
    {
        // Shutdown comes first to drop state from earlier tests, then Start installs the recording
        // log whose errors the tests read.
        Framework.Shutdown();
        Framework.Start(log);
    }

    public void Dispose() => Framework.Shutdown();

    [Fact]
    public void References_are_reused_first_in_first_out_and_cleared_on_release()
    {
        var a = ReferencePool.Acquire<Ticket>();
        var b = ReferencePool.Acquire<Ticket>();
        a.Value = 5;
        ReferencePool.Release(a);
        ReferencePool.Release(b);

        Assert.Equal(0, a.Value);
        // The first reference released comes back first, unlike the object pools above, which hand
        // back the last one.
        Assert.Same(a, ReferencePool.Acquire<Ticket>());
        Assert.Same(b, ReferencePool.Acquire(typeof(Ticket)));

        var info = Assert.Single(ReferencePool.GetAllReferencePoolInfos());
        Assert.Equal(typeof(Ticket), info.Type);
        // Four acquires were served by two new objects and then two reused ones. Two releases
        // leave 4 - 2 = 2 in use and none idle.
        Assert.Equal((0, 2, 4, 2, 2, 0),
            (info.UnusedReferenceCount, info.UsingReferenceCount, info.AcquireReferenceCount,
             info.ReleaseReferenceCount, info.AddReferenceCount, info.RemoveReferenceCount));
    }

    [Fact]
    public void Add_remove_and_clear_change_the_idle_references_and_counters()
    {
        // The idle count runs 5, 3, 4, then 0 because removing 10 takes just the 4 that exist,
        // then 3 and 0 again. Added is 5 + 1 + 3 = 9 and removed is 2 + 4 + 3 = 9.
        ReferencePool.Add<Ticket>(5);
        ReferencePool.Remove<Ticket>(2);
        ReferencePool.Add(typeof(Ticket), 1);
        ReferencePool.Remove(typeof(Ticket), 10);
        ReferencePool.Add<Ticket>(3);
        ReferencePool.RemoveAll<Ticket>();

        var info = Assert.Single(ReferencePool.GetAllReferencePoolInfos());
        Assert.Equal((0, 9, 9), (info.UnusedReferenceCount, info.AddReferenceCount, info.RemoveReferenceCount));
        // Count is the number of types with a pool, not of references, so it stays 1 with nothing
        // idle until ClearAll drops the pool itself.
        Assert.Equal(1, ReferencePool.Count);
        ReferencePool.ClearAll();
        Assert.Equal(0, ReferencePool.Count);
    }

    [Fact]
    public void Strict_checking_reports_a_double_release_once_and_queues_it_once()
    {
        ReferencePool.EnableStrictCheck = true;
        var ticket = ReferencePool.Acquire<Ticket>();
        ReferencePool.Release(ticket);
        ReferencePool.Release(ticket);

        Assert.StartsWith("The reference has been released.\n", Assert.Single(log.Errors));
        // The second release must not queue the ticket again, or two later acquires would share
        // one object.
        Assert.Equal(1, ReferencePool.GetAllReferencePoolInfos()[0].UnusedReferenceCount);
    }

    [Fact]
    public void Misuse_is_logged_and_the_pool_carries_on()
    {
        // Each misuse returns null or does nothing, and logs one error instead of throwing. The
        // expected messages below follow the order of these calls.
        Assert.Null(ReferencePool.Acquire(typeof(Box)));
        ReferencePool.Release(null!);
        Assert.Null(ReferencePool.Acquire(null!));
        ReferencePool.EnableStrictCheck = true;
        Assert.Null(ReferencePool.Acquire(typeof(AbstractTicket)));

        Assert.Equal(
            [$"Reference type '{typeof(Box).FullName}' is invalid.", "Reference is invalid.", "ReferenceType is invalid.",
             "Reference type is not a non-abstract class type."],
            log.Errors.Select(e => e.Split('\n')[0]));
        // A refused type must not leave an empty pool behind.
        Assert.Equal(0, ReferencePool.Count);
    }
}
