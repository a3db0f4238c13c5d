using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>A route marker: visible while a scene is laid out, hidden in play.</summary>
public sealed class Waypoint : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r)
            r.enabled = false;
    }
}
