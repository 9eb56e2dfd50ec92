namespace Vu;

/// <summary>
/// A unit of a game world: one simulated object with a transform and, optionally, a collider and a
/// rigid body.
/// </summary>
public partial class UnitEntity : TaskEntity, IAwake
{
    private ColliderCom? _collider;

    /// <summary>The collider slot (set by the collider).</summary>
    public ColliderCom? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    /// <summary>The unit's id as decimal text.</summary>
    public override string ToString() => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
