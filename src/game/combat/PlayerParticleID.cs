using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Shows the effect of the stored bullet style ("BulletID", 0 when never written): every entry off,
/// then the entry of that number on. A style beyond the last entry leaves them all off.
/// </summary>
public sealed class PlayerParticleID : Behaviour
{
    /// <summary>One effect per bullet style.</summary>
    public List<GameObject> particles = new();

    protected override void OnEnable()
    {
        foreach (var p in particles)
            if (p)
                p.SetActive(false);
        int style = Store.GetInt(PrefsKeys.BulletID, 0);
        if (style >= 0 && style < particles.Count && particles[style])
            particles[style].SetActive(true);
    }
}
