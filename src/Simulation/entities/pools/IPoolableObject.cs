namespace Vu;

/// <summary>An object of an <see cref="ObjectPool{T}"/>, told when it is drawn and returned.</summary>
public interface IPoolableObject
{
    /// <summary>Called when the object is drawn from the pool.</summary>
    void OnGet();

    /// <summary>Called when the object is returned to a live pool.</summary>
    void OnFree();

    /// <summary>Called when the object is freed through <see cref="PoolFactory{T}.Free"/> after the pool was cleared.</summary>
    void OnDestroy();
}
