namespace Vu.Tests.Physics;

/// <summary>Worlds on the kinematic mover or the swept-box variant, and the contact records as tuples.</summary>
internal static class MoverKit
{
    /// <summary>30 × raw 143165576: the move of 30 units per second in one tick (One − 16 raw).</summary>
    public const long ThirtyPerTick = 4294967280;

    /// <summary>
    /// A world whose reports go to a new system of type <typeparamref name="T"/> (its awake binds the world);
    /// the world's own dynamic system is dropped.
    /// </summary>
    public static (GameWorldCom World, T System) World<T>(PhysicsScope scope) where T : Entity, IAwake, IRigidbodySystemCom
    {
        var world = scope.World(0, 0, 40, 40);
        world.RemoveComponent<DynamicSystemCom>();
        var system = world.AddComponent<T>();
        world.SetRigidbodySystem(system);
        return (world, system);
    }

    public static List<(UnitEntity Unit, UnitEntity Other, Fix2 Normal)> Records(IEnumerable<CollisionInfo> set) =>
        set.Select(r => (r.Unit.Entity!, r.CollisionUnit.Entity!, r.CollisionNormal)).ToList();

    /// <summary>The unit's record and the other's mirrored one, as the systems write them.</summary>
    public static (UnitEntity, UnitEntity, Fix2)[] Both(UnitEntity unit, UnitEntity other, Fix2 normal) =>
        [(unit, other, normal), (other, unit, -normal)];

    public static FP Raw(long raw) => FP.FromRaw(raw);

    /// <summary>The raw of <paramref name="value"/> plus <paramref name="rawDelta"/>.</summary>
    public static long Plus(double value, long rawDelta) => P.F(value).RawValue + rawDelta;
}
