namespace Vu;

/// <summary>The life flags of an entity.</summary>
[Flags]
public enum EntityStatus : byte
{
    /// <summary>No flag.</summary>
    None = 0,
    /// <summary>Came from the object pool and returns to it on disposal.</summary>
    IsFromPool = 1,
    /// <summary>Listed in the event system's table of live entities.</summary>
    IsRegister = 1 << 1,
    /// <summary>Attached as a component rather than as a child.</summary>
    IsComponent = 1 << 2,
    /// <summary>Its creation has been completed.</summary>
    IsCreated = 1 << 3,
    /// <summary>Created in this process rather than restored from stored data.</summary>
    IsNew = 1 << 4,
}
