namespace Ironstrike.Engine;

/// <summary>
/// Marks the root of an object that belongs to an <see cref="ObjectPool"/>: it holds the pool, the
/// components that reset themselves on return, and the delayed return (<see cref="ObjectPool.Release(GameObject, float)"/>).
/// Added by the pool; a game never adds it itself.
/// </summary>
public sealed class PooledObject : Behaviour
{
    internal ObjectPool? pool;
    internal readonly List<IPoolable> resets = new();

    /// <summary>True while the object is out of the pool, in use.</summary>
    public bool isSpawned { get; internal set; }

    internal void ReturnLater(float seconds)
    {
        CancelInvoke(nameof(ReturnNow));
        Invoke(nameof(ReturnNow), Math.Max(0f, seconds));
    }

    internal void CancelReturn() => CancelInvoke(nameof(ReturnNow));

    void ReturnNow() => pool?.Return(this);
}
