namespace Vu;

/// <summary>The rigid-body system a world holds: it files units by their rigid body and runs the tick.</summary>
public interface IRigidbodySystemCom
{
    /// <summary>Files or re-files the unit by its rigid body.</summary>
    void AddOrUpdateUnit(UnitEntity unit);

    /// <summary>Removes the unit; nothing when it is not filed.</summary>
    void RemoveUnit(UnitEntity unit);

    /// <summary>One simulation tick.</summary>
    void LogicUpdate();
}
