using System.Numerics;

namespace Engine;

/// <summary>The rule that turns a line renderer's points into a world-space polyline.</summary>
public static class LinePath
{
    /// <summary>
    /// Writes the world polyline of <paramref name="points"/> into <paramref name="output"/> (cleared first):
    /// each point mapped by <paramref name="localToWorld"/> unless <paramref name="useWorldSpace"/>, in order,
    /// and, for a loop of at least two points, the first point again at the end.
    /// </summary>
    public static void ToWorld(ReadOnlySpan<Vector3> points, bool useWorldSpace, in Matrix4x4 localToWorld, bool loop, List<Vector3> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        foreach (var p in points) output.Add(useWorldSpace ? p : Vector3.Transform(p, localToWorld));
        if (loop && output.Count >= 2) output.Add(output[0]);
    }

    /// <summary>The world polyline of a renderer, through its object's and its parents' transforms.</summary>
    public static void ToWorld(LineRenderer renderer, List<Vector3> output)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var matrix = renderer.UseWorldSpace ? Matrix4x4.Identity : renderer.Transform.LocalToWorldMatrix;
        ToWorld(renderer.Positions, renderer.UseWorldSpace, matrix, renderer.Loop, output);
    }
}
