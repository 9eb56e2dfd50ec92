namespace Vu;

/// <summary>The unit's row in the game's configuration tables.</summary>
public sealed class TableCom : UnitCom
{
    /// <summary>The row's id (read by the merge rule).</summary>
    public int TableId;

    /// <summary>Clears the id before the component goes back to its pool.</summary>
    protected override void OnDestroy()
    {
        TableId = 0;
        base.OnDestroy();
    }
}
