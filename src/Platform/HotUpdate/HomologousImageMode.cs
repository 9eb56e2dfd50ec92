namespace Engine;

/// <summary>How closely an ahead-of-time metadata image must match the program's own assembly.</summary>
public enum HomologousImageMode
{
    /// <summary>The image is the very build the program runs (same name and module version id).</summary>
    Consistent,

    /// <summary>The image may come from another build of an assembly of the same name.</summary>
    SuperSet,
}
