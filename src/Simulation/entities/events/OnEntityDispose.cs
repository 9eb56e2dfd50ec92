namespace Vu;

/// <summary>The typed event a unit publishes on its event component just before it is disposed.</summary>
public struct OnEntityDispose
{
}
