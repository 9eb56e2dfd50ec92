using Engine;

namespace Vu;

/// <summary>
/// A 2D shape that can be tested for overlap with any other shape and drawn for debugging.
/// Dispatch is on the exact runtime type of the argument.
/// </summary>
public interface IShape
{
    /// <summary>Whether this shape and <paramref name="shape"/> overlap (boundaries touching do not count).</summary>
    bool Overlap(IShape shape);

    /// <summary>Draws the outline with the engine's debug lines in the view's x/y plane.</summary>
    void Draw2D(Color color);
}
