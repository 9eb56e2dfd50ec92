using System.Reflection;
using System.Runtime.Loader;

namespace Engine;

/// <summary>
/// The one context hot-update assemblies live in. It resolves nothing itself: every reference falls through to
/// the default context, so the game and the program share one copy of each program assembly and its statics.
/// </summary>
internal sealed class HotUpdateLoadContext() : AssemblyLoadContext("HotUpdate", isCollectible: false)
{
    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
