namespace Ironstrike.Engine;

/// <summary>
/// A component that knows how to be used again. When its object goes back to an
/// <see cref="ObjectPool"/>, every component of the object's tree that implements this is told
/// first, while the object is still active, so it can put back what its life changed (hit points,
/// flags, pieces it let go of) and the next spawn starts as the template built it.
/// </summary>
public interface IPoolable
{
    /// <summary>The object is going back to its pool; restore the state the template gave it.</summary>
    void OnPoolReturned();
}
