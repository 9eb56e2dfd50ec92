using nkast.Aether.Physics2D.Dynamics;
using Vu;
using Vu.Velmora;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Simulation.Bench.Physics;

/// <summary>What the movers of a tick benchmark do once they touch something.</summary>
public enum TickScenario
{
    /// <summary>A touch reflects the mover's velocity off the contact face, so every mover keeps moving.</summary>
    Moving,

    /// <summary>No reaction: movers wedge against what they meet and are swept without moving.</summary>
    Frozen,
}

/// <summary>
/// The tick benchmarks' field: static tiles of size 1 on a quarter of the cells (one in ten a trigger),
/// walls round the field, and movers of size 0.8 at 30 units per second on diagonal headings in free
/// cells; the same field for the peer engine (tiles static, triggers sensors, movers dynamic with fixed
/// rotation, no gravity; in the moving scenario with sleeping off, restitution 1 and no friction).
/// </summary>
internal static class TickWorld
{
    public static int Side(int movers, int tiles) => (int)System.Math.Sqrt((tiles + movers) * 4.0) + 2;

    /// <summary>
    /// Builds the field under <paramref name="scene"/>. With <paramref name="bruteForce"/> given, the world's
    /// rigid-body system is the brute-force one, which scans that list, and every unit is added to it.
    /// </summary>
    public static GameWorldCom Build(Entity scene, int movers, int tiles, TickScenario scenario, string name,
        List<UnitEntity>? bruteForce = null, bool referenceWalk = false)
    {
        var side = Side(movers, tiles);
        var world = scene.AddChild<GameWorldCom, Aabb, string>(new Aabb(FP.Zero, FP.Zero, side, side), name);
        var all = bruteForce;
        if (all != null)
        {
            world.RemoveComponent<DynamicSystemCom>();
            var system = world.AddComponent<BruteForceSystem>();
            system.Units = all;
            world.SetRigidbodySystem(system);
        }
        else if (referenceWalk)
        {
            world.RemoveComponent<DynamicSystemCom>();
            var system = world.AddComponent<ReferenceWalkSystem>();
            system.Awake();
            world.SetRigidbodySystem(system);
        }

        var random = new Random(7);
        var taken = new HashSet<(int, int)>();
        long id = 1;
        // Walls round the field keep the movers inside: a box that leaves the world box is filed at the root,
        // where every query would test it.
        var half = FP.Half * side;
        foreach (var (centre, extent) in new[]
                 {
                     (new Fix2(-FP.Half, half), new Fix2(1, side + 2)), (new Fix2(side + FP.Half, half), new Fix2(1, side + 2)),
                     (new Fix2(half, -FP.Half), new Fix2(side + 2, 1)), (new Fix2(half, side + FP.Half), new Fix2(side + 2, 1)),
                 })
        {
            var wall = world.CreateStaticUnit(id++, position: centre, size: extent);
            all?.Add(wall);
        }

        for (var placed = 0; placed < tiles;)
        {
            var cell = (random.Next(1, side - 1), random.Next(1, side - 1));
            if (!taken.Add(cell)) continue;
            var tile = world.CreateStaticUnit(id++, position: new Fix2(cell.Item1 + FP.Half, cell.Item2 + FP.Half), size: new Fix2(1, 1));
            tile.Collider!.IsTrigger = placed % 10 == 0;
            all?.Add(tile);
            placed++;
        }

        var speed = FP.FromRaw(30L << 32);
        var heading = FP.FromRaw(3037000500); // 1/√2
        var size = FP.FromRaw(3435973837);
        for (var placed = 0; placed < movers;)
        {
            var cell = (random.Next(1, side - 1), random.Next(1, side - 1));
            if (!taken.Add(cell)) continue;
            var velocity = new Fix2(speed * heading * (random.Next(2) == 0 ? -1 : 1), speed * heading * (random.Next(2) == 0 ? -1 : 1));
            var start = new Fix2(cell.Item1 + FP.Half, cell.Item2 + FP.Half);
            var mover = world.CreateDynamicUnit(id++, position: start, size: new Fix2(size, size), velocity: velocity);
            if (scenario == TickScenario.Moving) mover.OnTouchEvent.AddListener(Reflect);
            all?.Add(mover);
            placed++;
        }

        return world;
    }

    // The touched mover turns away from the face as the sample game's bodies do.
    private static void Reflect(UnitEntity other, CollisionInfo info)
    {
        if (info.Unit.Entity?.Rigidbody is { IsDynamic: true } body) body.Velocity = Arena.Bounce(body.Velocity, info.CollisionNormal);
    }

    /// <summary>The peer engine's copy of the field built in <paramref name="source"/>.</summary>
    public static AetherWorld BuildPeer(GameWorldCom source, TickScenario scenario)
    {
        var world = new AetherWorld(AetherVector2.Zero);
        var moving = scenario == TickScenario.Moving;
        foreach (var unit in source.Children.Values)
        {
            if (unit is not UnitEntity u || u.Collider == null) continue;
            var box = u.Collider.Aabb;
            var centre = new AetherVector2(box.Center.x.AsFloat(), box.Center.y.AsFloat());
            var dynamic = u.Rigidbody is { IsDynamic: true };
            var body = world.CreateBody(centre, 0f, dynamic ? BodyType.Dynamic : BodyType.Static);
            var fixture = body.CreateRectangle(box.Width.AsFloat(), box.Height.AsFloat(), 1f, AetherVector2.Zero);
            fixture.IsSensor = u.Collider.IsTrigger;
            if (moving)
            {
                fixture.Restitution = 1f;
                fixture.Friction = 0f;
            }

            if (!dynamic) continue;
            body.FixedRotation = true;
            if (moving) body.SleepingAllowed = false;
            var v = u.Rigidbody!.Velocity;
            body.LinearVelocity = new AetherVector2(v.x.AsFloat(), v.y.AsFloat());
        }

        return world;
    }
}
