using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>The short-lived object of a blast: shows one of its two effects and removes itself after 5 seconds.</summary>
public sealed class DestroyBlastEnemies : Behaviour
{
    /// <summary>Effect objects, inactive in the template.</summary>
    public GameObject?[] perfectParticle = [];

    protected override void OnEnable()
    {
        if (perfectParticle.Length == 0)
            return;
        int pick = Random.Range(0, 2);
        var fx = pick < perfectParticle.Length ? perfectParticle[pick] : null;
        if (fx is not null && fx)
            fx.SetActive(true);
    }

    protected override void Start() => Destroy(gameObject, 5f);
}
