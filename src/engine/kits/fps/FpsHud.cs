using System.Globalization;
using System.Numerics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The player's own display: a crosshair that opens with the spread, a hit marker, ammunition and
/// weapon name, a health bar, a red flash when hurt, and the reload and death notices. Texts are
/// rewritten only when their numbers change, so a steady frame allocates nothing.
/// </summary>
public sealed class FpsHud : Behaviour
{
    public FpsPlayer? player;

    /// <summary>The rounds in the magazine.</summary>
    public Text? ammoText;

    /// <summary>The spare rounds, after the magazine's count ("/ 90").</summary>
    public Text? reserveText;

    public Text? weaponText;

    public Text? healthText;

    public Image? healthFill;

    /// <summary>The four crosshair bars: up, down, left, right.</summary>
    public UiRect? crossUp;

    public UiRect? crossDown;

    public UiRect? crossLeft;

    public UiRect? crossRight;

    public GameObject? crossDot;

    /// <summary>The ring of the circle style; its size follows the spread like the bars do.</summary>
    public UiRect? crossRing;

    /// <summary>The coloured parts of every crosshair mark (their dark outlines stay dark).</summary>
    public List<Image> crossFills = new();

    public GameObject? hitMarker;

    public Image? damageFlash;

    public GameObject? reloadNotice;

    public GameObject? deathNotice;

    /// <summary>Red marks at the screen's edges that show where the last hit came from: ahead, behind, left, right.</summary>
    public Image? hitFront;

    public Image? hitBack;

    public Image? hitLeft;

    public Image? hitRight;

    int shownHp = int.MinValue;
    int shownMag = int.MinValue;
    int shownReserve = int.MinValue;
    int shownSlot = int.MinValue;
    double lastHitMarker = double.NegativeInfinity;

    // The display listens from its first showing to its end: hiding it (the win panel does) and
    // showing it again then changes no event's list, which would build new delegates each time.
    bool listening;

    // Made with the component, so being switched on (after the opening dialog, in play) makes no delegate.
    readonly Action<ShotEvent> onShot;
    readonly Action<SettingsChange> onSettingsChanged;

    public FpsHud()
    {
        onShot = OnShot;
        onSettingsChanged = OnSettingsChanged;
    }

    protected internal override void OnEnable()
    {
        var settings = SettingsService.Of(runtime);
        if (!listening)
        {
            listening = true;
            FpsWorld.Of(runtime).ShotFired += onShot;
            settings.Changed += onSettingsChanged;
        }
        ApplySettings(settings.Current);
    }

    protected internal override void OnDestroy()
    {
        if (!listening)
            return;
        listening = false;
        FpsWorld.Of(runtime).ShotFired -= onShot;
        SettingsService.Of(runtime).Changed -= onSettingsChanged;
    }

    void OnSettingsChanged(SettingsChange what)
    {
        // A hidden display takes the settings when it is shown again.
        if (!isActiveAndEnabled)
            return;
        if ((what & (SettingsChange.Crosshair | SettingsChange.Hud)) != 0)
            ApplySettings(SettingsService.Of(runtime).Current);
    }

    /// <summary>Shows the crosshair in the style and colour of the settings.</summary>
    public void ApplySettings(PlayerSettings s)
    {
        var style = s.crosshairStyle;
        bool bars = style is CrosshairStyle.Cross or CrosshairStyle.CrossAndDot;
        SetActive(crossUp.OrNull()?.gameObject, bars);
        SetActive(crossDown.OrNull()?.gameObject, bars);
        SetActive(crossLeft.OrNull()?.gameObject, bars);
        SetActive(crossRight.OrNull()?.gameObject, bars);
        SetActive(crossDot, style is CrosshairStyle.Dot or CrosshairStyle.CrossAndDot);
        SetActive(crossRing.OrNull()?.gameObject, style == CrosshairStyle.Circle);
        var colour = s.CrosshairColour.WithAlpha(0.95f);
        foreach (var fill in crossFills)
            if (fill)
                fill.color = colour;
    }

    void OnShot(ShotEvent s)
    {
        if (isActiveAndEnabled && s.byPlayer && s.flesh)
            lastHitMarker = Time.time;
    }

    string HudNumber(int n, bool reserve = false) => FpsWorld.Of(runtime).Number(n, reserve);

    protected internal override void LateUpdate()
    {
        var p = player;
        if (p is null)
            return;
        double now = Time.time;
        int hp = (int)MathF.Ceiling(Math.Max(p.hitPoints, 0f));
        if (hp != shownHp)
        {
            shownHp = hp;
            if (healthText is not null)
                healthText.text = HudNumber(hp);
            if (healthFill is not null)
            {
                float frac = p.maximumHitPoints > 0f ? MathX.Clamp01(p.hitPoints / p.maximumHitPoints) : 0f;
                healthFill.fillAmount = frac;
                healthFill.color = frac > 0.5f ? Color.Hex("#5BD66B") : frac > 0.25f ? Color.Hex("#F2C23B") : Color.Hex("#E5483B");
            }
        }
        var w = p.weaponSet.OrNull()?.currentWeapon;
        int mag = w is not null ? w.ammoInMagazine : -1;
        int reserve = w is not null ? w.reserveAmmo : -1;
        int slot = w is not null ? w.slot : -1;
        if (mag != shownMag || reserve != shownReserve)
        {
            shownMag = mag;
            shownReserve = reserve;
            if (ammoText is not null)
                ammoText.text = w is null ? "" : HudNumber(mag);
            if (reserveText is not null)
                reserveText.text = w is null ? "" : HudNumber(reserve, reserve: true);
        }
        if (slot != shownSlot)
        {
            shownSlot = slot;
            if (weaponText is not null)
                weaponText.text = w is null ? "" : w.slotLabel;
        }
        float spread = w is not null ? w.currentSpread : 1f;
        float fov = p.playerCamera is not null ? p.playerCamera.fieldOfView : 75f;
        // The spread's cone as it meets the screen, in this display's units (half the view's height in UI pixels).
        float halfHeight = UiSystem.Of(runtime).ScreenSize.Y * 0.5f / UiSystem.Of(runtime).HudScale;
        float gap = 6f + MathF.Tan(spread * MathX.Deg2Rad) / MathF.Tan(fov * 0.5f * MathX.Deg2Rad) * halfHeight;
        gap = Math.Min(gap, 80f);
        Place(crossUp, 0f, -gap - 6f);
        Place(crossDown, 0f, gap + 6f);
        Place(crossLeft, -gap - 6f, 0f);
        Place(crossRight, gap + 6f, 0f);
        if (crossRing is not null && crossRing.gameObject.activeSelf)
            crossRing.sizeDelta = new Vector2(2f * gap + 12f, 2f * gap + 12f);
        SetActive(hitMarker, now - lastHitMarker < 0.12);
        if (damageFlash is not null)
        {
            // A brief tint that says "hit" without hiding the shooter.
            float a = MathX.Clamp01(0.22f - (float)(now - p.lastHitTime) * 0.7f);
            if (p.IsDead)
                a = 0.3f;
            damageFlash.color = new Color(0.8f, 0.05f, 0.05f, a);
        }
        HitDirection(p, now);
        SetActive(reloadNotice, w is not null && w.isReloading);
        SetActive(deathNotice, p.IsDead);
    }

    void HitDirection(FpsPlayer p, double now)
    {
        float fade = MathX.Clamp01(1f - (float)(now - p.lastHitTime) / 0.9f);
        float front = 0f, back = 0f, left = 0f, right = 0f;
        if (fade > 0f && !p.IsDead)
        {
            var to = MathX.Flat(p.lastHitFrom - p.transform.position);
            if (to.LengthSquared() > 1e-4f)
            {
                // Angle of the attacker from the view direction, positive to the left.
                float a = MathX.DeltaAngle(p.yaw, MathX.YawOf(to));
                front = MathX.Clamp01(1f - MathF.Abs(a) / 60f);
                back = MathX.Clamp01(1f - (180f - MathF.Abs(a)) / 60f);
                left = MathX.Clamp01(1f - MathF.Abs(a - 90f) / 60f);
                right = MathX.Clamp01(1f - MathF.Abs(a + 90f) / 60f);
            }
        }
        Tint(hitFront, front * fade);
        Tint(hitBack, back * fade);
        Tint(hitLeft, left * fade);
        Tint(hitRight, right * fade);
    }

    static void Tint(Image? img, float alpha)
    {
        if (img is not null)
            img.color = new Color(0.95f, 0.15f, 0.1f, alpha * 0.8f);
    }

    static void Place(UiRect? r, float x, float y)
    {
        if (r is not null)
            r.anchoredPosition = new Vector2(x, y);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.activeSelf != on)
            go.SetActive(on);
    }
}
