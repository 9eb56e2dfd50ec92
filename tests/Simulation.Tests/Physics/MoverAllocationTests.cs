/*
 * Checks that a tick of either mover allocates no managed memory once warm. Each test builds a 40
 * by 40 world through MoverKit, fills it with units that meet, and hands the system's LogicUpdate
 * to LastWindow, which ticks until a measured window is clean or five have run. The contact set is
 * then checked, because a world where nothing touched could pass without exercising the contact
 * code.
 */
using static Vu.Tests.Physics.MoverKit;

namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class MoverAllocationTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // Allocations of warm ticks, window by window: the runtime may still be recompiling hot methods in the
    // first windows (which allocates on this thread); an allocation of the tick itself would show in every one.
    private static long LastWindow(Action tick)
    {
        for (var i = 0; i < 60; i++) tick();
        var perWindow = new List<long>();
        // Stops at the first window of zero bytes, so one clean window is enough; the count test
        // keeps perWindow[^1] from reading an empty list.
        for (var window = 0; window < 5 && (perWindow.Count == 0 || perWindow[^1] != 0); window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++) tick();
            // The difference is taken before Add runs, so growth of the list itself falls outside
            // the window.
            perWindow.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return perWindow[^1];
    }

    [Fact]
    public void A_warm_tick_of_the_swept_box_variant_allocates_nothing()
    {
        var (world, system) = World<MoveSystemCom2>(_scope);
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var tile = world.CreateStaticUnit(i + 1, position: P.V(random.Next(1, 39) + 0.5, random.Next(1, 39) + 0.5), size: P.V(1, 1));
            tile.Collider!.IsTrigger = i % 10 == 0;
        }

        for (var i = 0; i < 100; i++)
        {
            world.CreateDynamicUnit(1000 + i, position: P.V(random.Next(1, 39) + 0.5, random.Next(1, 39) + 0.5), size: P.V(0.8, 0.8),
                velocity: P.V(random.Next(2) == 0 ? -21 : 21, random.Next(2) == 0 ? -21 : 21));
        }

        Assert.Equal(0, LastWindow(system.LogicUpdate));
        Assert.NotEmpty(system.TouchCollisionInfos);
    }

    [Fact]
    public void A_warm_tick_of_the_kinematic_mover_with_pushes_allocates_nothing()
    {
        var (world, system) = World<MoveSystemCom>(_scope);
        world.CreateStaticUnit(1, position: P.V(20, 0.5), size: P.V(40, 1));
        world.CreateStaticUnit(2, position: P.V(20, 39.5), size: P.V(40, 1));
        var elevators = new List<UnitEntity>();
        for (var i = 0; i < 6; i++)
        {
            var x = 3 + 6 * i;
            var elevator = world.CreateKinematicUnit(10 + i, position: P.V(x, 5 + i), size: P.V(4, 0.5), velocity: P.V(0, 9));
            world.CreateKinematicUnit(20 + i, elevator, P.V(x + 2.75, 5 + i), size: P.V(1, 0.5), velocity: P.V(0, 1));
            system.AddOrUpdateUnit(elevator);
            elevators.Add(elevator);
            // Starts 2.35 above the elevator's top and closes at 9 + 6 = 15 units per second, so
            // the two would meet in about 5 ticks, within the warm-up.
            world.CreateDynamicUnit(30 + i, position: P.V(x, 8 + i), size: P.V(0.8, 0.8), velocity: P.V(0, -6));
        }

        // Elevators turn where they are blocked: a handler of the game, allocation-free once subscribed.
        foreach (var elevator in elevators)
        {
            var self = elevator;
            elevator.OnTouchEvent.AddListener((other, info) =>
            {
                if (other.Rigidbody is { IsDynamic: true }) return;
                var v = self.Rigidbody!.Velocity;
                // Abs sets the direction from the normal instead of flipping it, so a repeated
                // touch on the same face cannot turn the elevator back: under the ceiling 9
                // becomes -9 and stays so.
                self.Rigidbody.Velocity = new Fix2(v.x, info.CollisionNormal.y > FP.Zero ? FP.Abs(v.y) : -FP.Abs(v.y));
            });
        }

        Assert.Equal(0, LastWindow(system.LogicUpdate));
        Assert.NotEmpty(system.TouchCollisionInfos);
    }
}
