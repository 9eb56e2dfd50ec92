namespace Vu;

/// <summary>The root of the framework's own object hierarchy.</summary>
public abstract class Object
{
}
