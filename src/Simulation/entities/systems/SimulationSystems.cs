namespace Vu;

/// <summary>
/// The system classes of the simulation assembly, in registration order. Start-up registers this list
/// before the program's own lists; a new system class must be added here.
/// </summary>
public static class SimulationSystems
{
    /// <summary>The system classes in registration order.</summary>
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(UnitEntitySystem),
        typeof(TranComAwakeSystem),
        typeof(BoxCollider2DAwakeSystem),
        typeof(CircleCollider2DAwakeSystem),
        typeof(OBBCollider2DAwakeSystem),
        typeof(RigidbodyComAwakeSystem),
        typeof(MergeComAwakeSystem),
        typeof(PhysicsWorldAwakeSystem),
        typeof(DynamicSystemComAwakeSystem),
        typeof(MoveSystemAwakeSystem),
        typeof(MoveSystemCom2AwakeSystem),
        typeof(GameWorldComAwakeSystem),
    ];
}
