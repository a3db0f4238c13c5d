using Ironstrike.Engine;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The mission controller of a play scene. This first cut carries only what the combat hooks call;
/// the mission work fills in set-up, the tally, the panels and navigation.
/// </summary>
public sealed class GameManager : Behaviour
{
    static GameManager()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            IsHealthPanel = false;
        });
    }

    /// <summary>The controller of the current play scene; set on its first frame.</summary>
    public static GameManager? instance;

    /// <summary>True once the health offer was shown in this mission.</summary>
    public static bool IsHealthPanel;

    public GameObject? streak;
    public ObjectTemplate? coinParticle;
    public GameObject? player;
    public int kill;
    public float drag = 20f;

    protected override void Start() => instance = this;

    /// <summary>A random enemy death sound.</summary>
    public void EnemyKill() { }

    /// <summary>Asks for a kill badge.</summary>
    public void ShowBadge() { }

    /// <summary>Head-shot feedback with its bonus.</summary>
    public void HeadShot(int bonus) { }

    public void LevelFailed() { }

    public void ShowHealthPanel() => IsHealthPanel = true;
}
