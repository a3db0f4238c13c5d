using Ironstrike.Engine;

namespace Ironstrike.Game.State;

/// <summary>Puts the player at one of the scene's start points, picked at random.</summary>
public sealed class GameStarter : Behaviour
{
    public List<Transform?> playerPos = new();

    public GameObject? player;

    protected override void Awake()
    {
        if (player is null || playerPos.Count == 0)
            return;
        var at = playerPos[Random.Range(0, playerPos.Count)];
        if (at is not null)
            player.transform.position = at.position;
    }
}
