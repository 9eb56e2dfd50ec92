namespace Engine;

/// <summary>The outcome of <see cref="HotUpdateRuntime.LoadMetadataForAotAssembly"/>.</summary>
public enum MetadataLoadResult
{
    /// <summary>The image matches the program's assembly.</summary>
    Ok,

    /// <summary>The bytes are not an assembly image.</summary>
    NotAnImage,

    /// <summary>The program has no assembly of the image's name.</summary>
    NotLoaded,

    /// <summary>The program's assembly of that name is another build (its module version id differs).</summary>
    DifferentBuild,
}
