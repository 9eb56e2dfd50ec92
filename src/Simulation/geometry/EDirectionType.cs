namespace Vu;

/// <summary>
/// The four axis directions, the four diagonals and <see cref="All"/>. The axis directions come
/// first, so the opposite of an axis direction d is (d + 2) &amp; 3.
/// </summary>
public enum EDirectionType : byte
{
    /// <summary>+y.</summary>
    Up = 0,

    /// <summary>+x.</summary>
    Right = 1,

    /// <summary>−y.</summary>
    Down = 2,

    /// <summary>−x.</summary>
    Left = 3,

    /// <summary>+x and +y.</summary>
    RightUp = 4,

    /// <summary>+x and −y.</summary>
    RightDown = 5,

    /// <summary>−x and −y.</summary>
    LeftDown = 6,

    /// <summary>−x and +y.</summary>
    LeftUp = 7,

    /// <summary>Every direction.</summary>
    All = 8,
}
