namespace Vu;

/// <summary>An object of the <see cref="ReferencePool"/>.</summary>
public interface IReference
{
    /// <summary>Clears the object before it goes back to the pool.</summary>
    void Clear();
}
