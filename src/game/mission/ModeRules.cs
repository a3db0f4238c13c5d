using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.Combat;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// What one game mode does differently in a mission scene: its opening, its start, complete and fail
/// events, what a win unlocks, the panel a loss shows, how tough and quick the enemies are, what a
/// death feeds, and the weapons the player starts with. <see cref="GameManager"/> and
/// <see cref="CombatHooks"/> run the steps every mode shares and hand these to the scene's rules,
/// chosen once from the stored mode (<see cref="Of"/>). The defaults are what a mission does when no
/// mode was chosen at all; each mode's file overrides what differs. A new mode is one more file (a
/// class with its own <see cref="mode"/> number) and one line in <see cref="Makers"/>.
/// </summary>
public abstract class ModeRules
{
    /// <summary>The number stored in <see cref="Preferences.Mode"/> for this mode.</summary>
    public abstract int mode { get; }

    // ---- set-up ----

    /// <summary>True when the mission puts the player on one of its start positions.</summary>
    public virtual bool placesPlayer => true;

    /// <summary>The first-frame opening: an objective dialog, a gift, or play at once. <see cref="GameManager.levelNo"/> is 1-based here.</summary>
    public virtual void OpenMission(GameManager gm, PrefsStore store, Preferences prefs)
    {
    }

    /// <summary>After the opening: the mode's own start steps and its start event.</summary>
    public virtual void Started(GameManager gm, PrefsStore store)
    {
    }

    // ---- play ----

    /// <summary>The kill count the kill badges go by.</summary>
    public virtual int BadgeKills(GameManager gm) => gm.kill;

    /// <summary>True when an enemy's death callback counts the kill for the mission's target and frees a spawner place.</summary>
    public virtual bool countsMissionKills => true;

    /// <summary>The hit points an enemy starts with at a zero-based level; null keeps what the enemy was built with.</summary>
    public virtual float? EnemyHitPoints(int levelIndex) => CombatHooks.HitPointsForLevel(levelIndex);

    /// <summary>Which list the mission's trigger spawner brings enemies from.</summary>
    public virtual SpawnerRoster spawnerRoster => SpawnerRoster.None;

    /// <summary>
    /// The kind the trigger spawner turns to before a spawn at a zero-based level with so many kills:
    /// an index into its <see cref="spawnerRoster"/> list, or -1 to keep the kind it has.
    /// </summary>
    public virtual int SpawnKind(int levelIndex, int kills) => -1;

    /// <summary>How fast enemies run.</summary>
    public virtual float enemyRunSpeed => 2f;

    /// <summary>The mode's own steps for an enemy's death, after the shared ones (death cry, coins, the enemy's callbacks).</summary>
    public virtual void EnemyDied(CharacterDamage character, GameManager? gm)
    {
    }

    /// <summary>The weapon slot every mission of the mode starts with, or null for the player's chosen one.</summary>
    public virtual int? startWeaponSlot => null;

    /// <summary>True when the player carries the weapons they own; false keeps the kit's set as built.</summary>
    public virtual bool armsOwnedWeapons => true;

    // ---- outcome ----

    /// <summary>What a win unlocks in the store; <paramref name="levelNo"/> is the mission controller's level number.</summary>
    public virtual void UnlockAfterWin(PrefsStore store, int levelNo, Log log)
    {
    }

    /// <summary>The progression text of a win, or null for none.</summary>
    public virtual string? CompleteEvent(int levelNo) => null;

    /// <summary>The progression text of a loss, or null for none.</summary>
    public virtual string? FailEvent(int levelNo) => null;

    /// <summary>The panel a loss opens.</summary>
    public virtual GameObject? FailPanel(GameManager gm) => gm.levelFailed;

    /// <summary>True when declining the health offer opens the fail panel.</summary>
    public virtual bool failPanelOnDeclinedOffer => true;

    // ---- choosing ----

    // Every rules class of the game. Written out rather than found by scanning the assembly: a scan
    // loads every type of the game (menus, cities, ads) on the first mission's first frame.
    static readonly Func<ModeRules>[] Makers =
    [
        static () => new SoloRules(),
        static () => new ZombieRules(),
        static () => new MachineGunRules(),
        static () => new SurvivalRules(),
        static () => new OpenWorldRules(),
    ];

    // The makers by mode number, in order, checked once.
    static readonly (int mode, Func<ModeRules> make)[] Known = ByMode();

    /// <summary>The mode numbers that have rules, in order.</summary>
    public static IReadOnlyList<int> Modes { get; } = ModeNumbers();

    /// <summary>Fresh rules for a stored mode number; a number no mode has gets the no-mode rules.</summary>
    public static ModeRules For(int mode)
    {
        foreach (var (m, make) in Known)
            if (m == mode)
                return make();
        return new UnchosenModeRules();
    }

    /// <summary>
    /// The rules of the scene <paramref name="scene"/>: chosen from the stored mode the first time the
    /// scene asks (its mission controller's first frame, or the first enemy it builds), then kept as a
    /// service of the scene for its life, so a mode stored during play changes nothing until the next
    /// mission. Objects kept across loads go by the active scene's rules.
    /// </summary>
    public static ModeRules Of(Scene scene)
    {
        var runtime = scene.runtime;
        if (ReferenceEquals(scene, runtime.PersistentScene))
            scene = runtime.ActiveScene;
        if (scene.GetService<ModeRules>() is { } rules)
            return rules;
        rules = For(runtime.Store.GetInt(PrefsKeys.Mode, GameMode.None));
        scene.SetService(rules);
        return rules;
    }

    static (int, Func<ModeRules>)[] ByMode()
    {
        var known = new (int mode, Func<ModeRules> make)[Makers.Length];
        for (int i = 0; i < Makers.Length; i++)
        {
            int m = Makers[i]().mode;
            // Kept in order of mode number as they are added (a handful: no sort needed).
            int at = i;
            for (; at > 0 && known[at - 1].mode >= m; at--)
            {
                if (known[at - 1].mode == m)
                    throw new InvalidOperationException($"{Makers[i]().GetType().Name} and {known[at - 1].make().GetType().Name} both claim mode {m}");
                known[at] = known[at - 1];
            }
            known[at] = (m, Makers[i]);
        }
        return known;
    }

    static IReadOnlyList<int> ModeNumbers()
    {
        var modes = new int[Known.Length];
        for (int i = 0; i < modes.Length; i++)
            modes[i] = Known[i].mode;
        return modes;
    }
}
