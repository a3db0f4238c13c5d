using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Survival zombies hunt the living: wherever they appear, every few seconds they learn where the
/// player is and come for them, so a run never goes quiet while enemies idle in far corners.
/// </summary>
public sealed class SurvivalHunter : Behaviour
{
    /// <summary>Seconds between two scents of the player.</summary>
    public float interval = 3f;

    NpcAI? ai;
    double next;

    protected override void Awake() => ai = GetComponent<NpcAI>();

    protected override void OnEnable() => next = 0;

    protected override void Update()
    {
        double now = Time.time;
        if (now < next || ai is null)
            return;
        next = now + interval * Random.Range(0.8f, 1.2f);
        if (ai.seesPlayer)
            return;
        var player = FpsWorld.Of(runtime).player;
        if (player is not null && player && !player.IsDead && player.gameObject.activeInHierarchy)
            ai.Notice(player.transform.position);
    }
}
