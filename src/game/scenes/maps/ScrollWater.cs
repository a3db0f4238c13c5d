using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>Moves its renderer's pattern along so water looks as if it flows.</summary>
public sealed class ScrollWater : Behaviour
{
    /// <summary>Pattern units per second.</summary>
    public Vector2 speed = new(0.02f, 0.05f);

    MeshRenderer? surface;

    protected override void Awake() => surface = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (surface is null)
            return;
        var o = surface.material.textureOffset + speed * Time.deltaTime;
        // Kept small so the offset never loses precision over a long run.
        surface.material.textureOffset = new Vector2(o.X % 1f, o.Y % 1f);
    }
}
