namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// Where the player comes in, with the list of characters to choose from. When it is created it
/// makes the character the kit's own selection chose, or else the one the game's hook picks, and
/// hands it to the camera. An index outside the list, or an empty entry, makes no player; that is
/// logged as an error.
/// </summary>
public sealed class PlayerSpawnPoint : Behaviour
{
    public List<ObjectTemplate?> characters = new();

    /// <summary>The kit's own character selection; -1 leaves the choice to the game.</summary>
    public int selectedCharacter = -1;

    public ThirdPersonCamera? followCamera;

    /// <summary>Handed to the player for its death sequence.</summary>
    public BrawlerScreens? screens;

    /// <summary>Handed to the player: it listens to input only while this is active.</summary>
    public GameObject? controlLayer;

    /// <summary>The index that was created (or tried), -1 before creation.</summary>
    public int chosenIndex { get; private set; } = -1;

    public BrawlerPlayer? player { get; private set; }

    protected internal override void Awake()
    {
        int index = selectedCharacter >= 0 ? selectedCharacter : BrawlerHooks.Of(this).PlayerCharacter(this);
        chosenIndex = index;
        var template = index >= 0 && index < characters.Count ? characters[index] : null;
        if (template is null)
        {
            Log.Error($"PlayerSpawnPoint: no character template at index {index}; no player created");
            return;
        }
        var go = template.Instantiate(gameObject.scene, transform.position, transform.rotation);
        player = go.GetComponent<BrawlerPlayer>();
        if (player is null)
        {
            Log.Error($"PlayerSpawnPoint: character {index} ({template.name}) has no fighter");
            return;
        }
        player.screens ??= screens;
        player.controlLayer ??= controlLayer;
        if (followCamera is not null && followCamera)
            followCamera.Follow(player);
    }
}
