namespace Vu;

/// <summary>Which per-frame queue the entities of a system's type join.</summary>
public enum InstanceQueueIndex
{
    /// <summary>No queue.</summary>
    None = -1,
    /// <summary>The update queue.</summary>
    Update = 0,
    /// <summary>The late-update queue.</summary>
    LateUpdate = 1,
    /// <summary>The load queue.</summary>
    Load = 2,
    /// <summary>The number of queues.</summary>
    Max = 3,
}

/// <summary>The contract every system object fulfils.</summary>
public interface ISystemType
{
    /// <summary>The entity type the system serves.</summary>
    Type Type();

    /// <summary>The system kind: the interface of its run operation, such as <see cref="IAwakeSystem"/>.</summary>
    Type SystemType();

    /// <summary>The per-frame queue that entities of the served type join.</summary>
    InstanceQueueIndex GetInstanceQueueIndex();
}
