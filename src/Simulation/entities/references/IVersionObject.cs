namespace Vu;

/// <summary>An object whose version changes whenever it is recycled for another use.</summary>
public interface IVersionObject
{
    /// <summary>The current version.</summary>
    int Version { get; }
}
