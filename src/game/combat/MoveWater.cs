using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>Scrolls its surface's texture every physics step, so water looks as if it flows.</summary>
public sealed class MoveWater : Behaviour
{
    /// <summary>Texture units a second.</summary>
    public float speedX = 0.1f;

    public float speedY = 0.1f;

    public float curX;
    public float curY;

    MeshRenderer? surface;

    protected override void Start()
    {
        surface = GetComponent<MeshRenderer>();
        if (surface is null)
        {
            Log.Warning($"MoveWater '{name}': no surface to move");
            return;
        }
        curX = surface.material.textureOffset.X;
        curY = surface.material.textureOffset.Y;
    }

    protected override void FixedUpdate()
    {
        if (surface is null)
            return;
        // Wrapped at one whole repeat, which looks the same, so a long run never loses precision.
        curX = (curX + speedX * Time.fixedDeltaTime) % 1f;
        curY = (curY + speedY * Time.fixedDeltaTime) % 1f;
        surface.material.textureOffset = new Vector2(curX, curY);
    }
}
