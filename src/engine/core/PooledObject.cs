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
    double returnAt = double.NaN;

    /// <summary>True while the object is out of the pool, in use.</summary>
    public bool isSpawned { get; internal set; }

    /// <summary>
    /// How many times the pool has handed this object out. Whoever keeps a pooled object across frames
    /// compares it with the number it saw, so an object that went back and came out again in another
    /// role is not taken for the one it held.
    /// </summary>
    public int lives { get; internal set; }

    // A time checked each frame rather than a delayed call by name: the first delayed call of each
    // behaviour builds its call table, and a pool's objects must not allocate on their first death.
    internal void ReturnLater(float seconds) => returnAt = Time.time + Math.Max(0f, seconds);

    internal void CancelReturn() => returnAt = double.NaN;

    protected internal override void Update()
    {
        if (!double.IsNaN(returnAt) && Time.time >= returnAt)
        {
            returnAt = double.NaN;
            pool?.Return(this);
        }
    }
}
