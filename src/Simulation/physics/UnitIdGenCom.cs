namespace Vu;

/// <summary>Hands out unit ids 1, 2, 3, ... ; the game adds it to its scene entity.</summary>
public sealed class UnitIdGenCom : Entity, IAwake
{
    private long _nextUnitId = 1;

    /// <summary>The next id; ids start at 1.</summary>
    public long GetNextUnitId() => _nextUnitId++;

    /// <summary>Starts the ids again at 1 before the component goes back to its pool.</summary>
    protected override void OnDestroy()
    {
        _nextUnitId = 1;
        base.OnDestroy();
    }
}
