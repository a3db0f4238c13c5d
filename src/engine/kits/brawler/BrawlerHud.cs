/*
 * Polls the player and the wave sequence once a frame and copies what changed into the canvas
 * pieces. Update finds the player, refreshes health and the hurt flash, then runs Combo, Focus and
 * Banner in turn. The private shown and seen fields hold what was last displayed, so texts are
 * rewritten only on a change, while timers, bars and panel visibility are refreshed as the frames
 * pass. Timers use unscaled time, so they keep running when the game clock is slowed.
 */
using System.Globalization;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// The kit's fight display: the player's health, the health and kind of the enemy last struck, the
/// combo count while hits keep landing, a red flash when the player is hurt, and the wave banner.
/// Texts change only when their numbers do.
/// </summary>
public sealed class BrawlerHud : Behaviour
{
    static readonly string[] Numbers = MakeNumbers(100);
    /// <summary>
    /// The starting values match no real reading (health is clamped to 0 or more, and -1 already
    /// means complete for the wave), so the first Update fills everything in.
    /// </summary>
    float shownHealth = -1f;
    int shownCombo = -1;
    int shownWave = -2;
    int hitsSeen;
    int blowsSeen;
    float flash;
    float bannerLeft;
    BrawlerEnemy? shownFocus;
    float focusLeft;

    public BrawlerPlayer? player;
    public WaveSequence? waves;

    public Image? healthFill;
    public Text? healthText;
    public GameObject? focusPanel;
    public Image? focusFill;
    public Text? focusName;
    public GameObject? comboPanel;
    public Text? comboText;
    public Image? hurtFlash;
    public GameObject? banner;
    public Text? bannerText;

    protected internal override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        var p = player;
        // BrawlerPlayer registers itself with the world in OnEnable and unregisters in OnDisable,
        // so a player spawned late is picked up here. Until one exists, the return below also
        // holds the wave banner's timer still.
        if (p is null || !p)
            p = player = BrawlerWorld.Of(this).player;
        if (p is null)
            return;
        float hp = MathF.Max(0f, p.hitPoints);
        if (hp != shownHealth)
        {
            shownHealth = hp;
            if (healthFill is not null)
                healthFill.fillAmount = p.maximumHitPoints > 0f ? hp / p.maximumHitPoints : 0f;
            // Rounding up keeps a fighter with 0.3 points left at "1"; "0" appears only when
            // nothing is left.
            if (healthText is not null)
                healthText.text = Number((int)MathF.Ceiling(hp));
        }
        if (p.hitsTaken != hitsSeen)
        {
            hitsSeen = p.hitsTaken;
            flash = 0.45f;
        }
        flash = MathF.Max(0f, flash - dt);
        // Alpha is half the remaining time: it starts near 0.225 and fades to 0 over 0.45 seconds.
        if (hurtFlash is not null)
            hurtFlash.color = new Color(0.8f, 0.05f, 0.05f, flash * 0.5f);

        Combo(p.comboCount);
        Focus(p, dt);
        Banner(dt);
    }

    void Combo(int combo)
    {
        if (combo == shownCombo)
            return;
        shownCombo = combo;
        comboPanel.OrNull()?.SetActive(combo >= 2);
        if (comboText is not null && combo >= 2)
            comboText.text = Number(combo);
    }

    void Focus(BrawlerPlayer p, float dt)
    {
        var e = p.focus;
        if (p.blowsLanded != blowsSeen)
        {
            blowsSeen = p.blowsLanded;
            focusLeft = 3f;
        }
        // A new target restarts the three seconds even if the blow count did not move, and only
        // then is the name rewritten.
        if (!ReferenceEquals(e, shownFocus))
        {
            shownFocus = e;
            focusLeft = 3f;
            if (focusName is not null && e is not null)
                focusName.text = e.style.name;
        }
        if (e is null || !e)
        {
            focusPanel.OrNull()?.SetActive(false);
            return;
        }
        focusLeft -= dt;
        bool show = focusLeft > 0f;
        focusPanel.OrNull()?.SetActive(show);
        if (focusFill is not null)
            focusFill.fillAmount = e.maximumHitPoints > 0f ? MathF.Max(0f, e.hitPoints) / e.maximumHitPoints : 0f;
        // The cap only shortens the time: 2.5 seconds left becomes 0.8, then runs down as usual
        // because later frames are already below it.
        if (e.IsDead)
            focusLeft = MathF.Min(focusLeft, 0.8f);
    }

    void Banner(float dt)
    {
        var w = waves;
        if (w is null || !w)
            return;
        // Completion maps to -1, which is recorded but raises no banner. With three waves, index 0
        // reads "WAVE 1" and index 2 reads "FINAL WAVE".
        int wave = w.IsComplete ? -1 : w.currentWave;
        if (wave != shownWave)
        {
            shownWave = wave;
            if (wave >= 0 && bannerText is not null)
            {
                bannerText.text = wave + 1 == w.level.waves.Count ? "FINAL WAVE" : "WAVE " + Number(wave + 1);
                bannerLeft = 1.8f;
            }
        }
        bannerLeft -= dt;
        banner.OrNull()?.SetActive(bannerLeft > 0f);
    }

    /// <summary>
    /// Numbers from 0 to 100 come from the table without a new string; others are formatted on
    /// demand.
    /// </summary>
    static string Number(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    static string[] MakeNumbers(int count)
    {
        var a = new string[count + 1];
        for (int i = 0; i <= count; i++)
            a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}
