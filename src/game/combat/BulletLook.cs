using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// One bullet style's colour, under the player: while active, the player's tracers (or muzzle flashes)
/// take it; when it goes off and is still the one in use, the kit's own colour comes back.
/// </summary>
public sealed class BulletLook : Behaviour
{
    public Color color = Color.White;

    /// <summary>True for the muzzle flash, false for the tracer.</summary>
    public bool flash;

    FpsPlayer? player;

    protected override void OnEnable()
    {
        player = GetComponentInParent<FpsPlayer>();
        if (player is null)
            return;
        if (flash)
            player.muzzleFlashColor = color;
        else
            player.tracerColor = color;
    }

    protected override void OnDisable()
    {
        if (player is null || !player)
            return;
        if (flash && player.muzzleFlashColor == color)
            player.muzzleFlashColor = null;
        else if (!flash && player.tracerColor == color)
            player.tracerColor = null;
    }
}
