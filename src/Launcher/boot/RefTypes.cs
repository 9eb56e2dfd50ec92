namespace Vu.Qel.Main;

/// <summary>
/// Compiled code that names the generic instantiations the hot-update assemblies need, so that the program
/// carries them. Nothing calls it.
/// </summary>
public class RefTypes
{
    /// <summary>Names the instantiations; its body is empty while the game needs none beyond the program's own.</summary>
    public void MyAOTRefs()
    {
    }
}
