using System.Numerics;
using Ironstrike.Engine;

namespace Ironstrike.Game.Menus;

/// <summary>Turns a showcase model slowly about the vertical axis, so the player sees it from every side.</summary>
public sealed class ShopTurntable : Behaviour
{
    public float degreesPerSecond = 35f;

    protected override void Update() =>
        transform.Rotate(new Vector3(0f, degreesPerSecond * Time.unscaledDeltaTime, 0f), Space.World);
}
