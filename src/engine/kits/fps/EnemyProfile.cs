using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The numbers and look of one enemy kind, for scene builders: <see cref="FpsKitBuilder.EnemyTemplate"/>
/// turns it into an object template. Colours tell the kinds apart at a glance.
/// </summary>
public sealed class EnemyProfile
{
    public string name = "Enemy";
    public float hitPoints = 100f;
    public int templateIndex;
    public bool melee;
    public float damage = 6f;
    public float attackInterval = 0.55f;
    public int burst = 3;
    public float accuracy = 0.75f;
    public float accuracyAtRange = 0.15f;
    public float range = 35f;
    public float walkSpeed = 1.8f;
    public float runSpeed = 4.2f;
    /// <summary>Scales walk and run alike (see <see cref="NpcAI.speedMultiplier"/>).</summary>
    public float speedMultiplier = 1f;
    public float firingDistance = 12f;
    public float sightRange = 32f;
    public float scale = 1f;
    public Color skin = Color.Hex("#C89B7B");
    public Color shirt = Color.Hex("#4A5A3A");
    public Color pants = Color.Hex("#2E2E36");
    public Color accent = Color.Hex("#1E1E1E");
    public bool helmet;
    public string? fireSound = "rifle_shot";
    public string? headShotSound = "head_shot_ding";
    /// <summary>The kit's own death cry; none by default, since a game's death hook usually plays its own.</summary>
    public string? deathSound;

    /// <summary>Cries while hunting the player.</summary>
    public string[] huntSounds = [];

    /// <summary>Damage multipliers of the zones.</summary>
    public float headMultiplier = 3.5f;
    public float torsoMultiplier = 1f;
    public float limbMultiplier = 0.7f;

    public static EnemyProfile Soldier() => new() { name = "Soldier" };

    public static EnemyProfile Gangster() => new()
    {
        name = "Gangster", hitPoints = 90f, damage = 5f, shirt = Color.Hex("#7A1E22"), pants = Color.Hex("#1C1C22"), accuracy = 0.65f,
        firingDistance = 10f,
    };

    public static EnemyProfile Zombie() => new()
    {
        name = "Zombie", melee = true, hitPoints = 120f, damage = 10f, attackInterval = 1.1f, runSpeed = 3.4f, walkSpeed = 1.1f,
        skin = Color.Hex("#7FA36B"), shirt = Color.Hex("#5B4A3A"), pants = Color.Hex("#3A3A2E"), fireSound = "zombie_groan_1",
        sightRange = 40f, huntSounds = ["zombie_groan_1", "zombie_groan_2"],
    };
}
