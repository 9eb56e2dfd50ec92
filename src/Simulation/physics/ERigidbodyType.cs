namespace Vu;

/// <summary>How a rigid body moves.</summary>
public enum ERigidbodyType
{
    /// <summary>Does not move.</summary>
    Static = 0,

    /// <summary>Moved by the game, not by the rigid-body system.</summary>
    Kinematic = 1,

    /// <summary>Moved by the rigid-body system by its velocity, stopped by contacts.</summary>
    Dynamic = 2,
}
