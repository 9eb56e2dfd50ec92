using System.Numerics;

namespace Engine;

/// <summary>A ray: an origin and a direction, kept as given (not normalised).</summary>
/// <param name="Origin">Where the ray starts.</param>
/// <param name="Direction">Where it points.</param>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> direction lengths along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
