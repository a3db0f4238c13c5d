using System.Numerics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>What the presentation needs to show and sound one shot: from where, to where, what it met.</summary>
public struct ShotEvent
{
    public GameObject? shooter;

    /// <summary>Where the flash and the tracer start.</summary>
    public Vector3 muzzle;

    /// <summary>Where the bullet ended (the hit point, or the end of its range).</summary>
    public Vector3 end;

    public Vector3 normal;

    public bool hit;

    /// <summary>The bullet met a character's hit zone (blood instead of sparks).</summary>
    public bool flesh;

    /// <summary>Name of the shot's sound clip.</summary>
    public string? sound;

    /// <summary>Fired by the player (full volume, view-model flash).</summary>
    public bool byPlayer;

    /// <summary>Index of the pellet within one trigger pull; only pellet 0 flashes and sounds.</summary>
    public int pellet;
}
