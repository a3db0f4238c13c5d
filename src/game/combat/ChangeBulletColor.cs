using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Shows the bullet look of the stored bullet style ("BulletID", 0 when never written) among five:
/// the entry of that number on, the other four off. A style outside 0 to 4 leaves them as they were.
/// </summary>
public sealed class ChangeBulletColor : Behaviour
{
    public const int Styles = 5;

    /// <summary>The five bullet looks, by style.</summary>
    public List<GameObject> bulletParticle = new();

    protected override void OnEnable()
    {
        int style = Store.GetInt(PrefsKeys.BulletID, 0);
        if (style < 0 || style >= Styles)
            return;
        for (int i = 0; i < bulletParticle.Count && i < Styles; i++)
            if (i == style && bulletParticle[i])
                bulletParticle[i].SetActive(true);
        for (int i = 0; i < bulletParticle.Count && i < Styles; i++)
            if (i != style && bulletParticle[i])
                bulletParticle[i].SetActive(false);
    }
}
