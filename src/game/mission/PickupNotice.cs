using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Mission;

/// <summary>
/// A short line low in the middle of the in-play display saying what the player has just picked up (a
/// gun, grenades, a medical kit), fading out after <see cref="showSeconds"/>. Guns taken anywhere are
/// heard of through <see cref="FpsWorld.WeaponTaken"/>; supplies call <see cref="Show"/>. Each line is
/// made once and kept, so picking up again makes no new text.
/// </summary>
public sealed class PickupNotice : Behaviour
{
    static PickupNotice()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The notice of the current play scene, if it has one.</summary>
    public static PickupNotice? instance;

    public Text? label;

    public float showSeconds = 2f;

    public const string HealedLine = "Medical kit: health restored";

    float left;
    CanvasGroup? group;
    readonly Dictionary<Weapon, string> weaponLines = new();
    readonly Dictionary<int, string> grenadeLines = new();

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this);
        group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    // Made with the notice, so being switched on in play makes no delegate.
    readonly Action<Weapon> onWeaponTaken;

    public PickupNotice() => onWeaponTaken = OnWeaponTaken;

    protected override void OnEnable() => FpsWorld.Of(runtime).WeaponTaken += onWeaponTaken;

    protected override void OnDisable() => FpsWorld.Of(runtime).WeaponTaken -= onWeaponTaken;

    void OnWeaponTaken(Weapon w)
    {
        if (!weaponLines.TryGetValue(w, out var line))
            weaponLines[w] = line = "Picked up " + w.profile.name;
        Show(line);
    }

    /// <summary>Tells of <paramref name="count"/> grenades picked up.</summary>
    public void Grenades(int count)
    {
        if (count <= 0)
            return;
        if (!grenadeLines.TryGetValue(count, out var line))
            grenadeLines[count] = line = string.Concat("+", NumberText.Of(count), count == 1 ? " grenade" : " grenades");
        Show(line);
    }

    /// <summary>Shows <paramref name="line"/> at full strength, fading after a moment.</summary>
    public void Show(string line)
    {
        if (label is not null && label)
            label.text = line;
        left = showSeconds;
        if (group is not null)
            group.alpha = 1f;
    }

    protected override void Update()
    {
        if (left <= 0f)
            return;
        left -= Time.deltaTime;
        if (group is not null)
            group.alpha = MathX.Clamp01(left / 0.5f);
    }
}
