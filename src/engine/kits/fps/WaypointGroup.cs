using System.Numerics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>A patrol route: the positions of this object's children, walked in order and round again.</summary>
public sealed class WaypointGroup : Component
{
    /// <summary>Seconds an enemy waits at each point.</summary>
    public float pause = 1.2f;

    public int Count => transform.childCount;

    public Vector3 Point(int index)
    {
        int n = transform.childCount;
        return n == 0 ? transform.position : transform.GetChild(((index % n) + n) % n).position;
    }
}
