using Ironstrike.Engine;
using Ironstrike.Engine.Audio;

namespace Ironstrike.Game.Content;

/// <summary>
/// Every sound of the game, made by the synthesiser when first needed. Components find a clip by
/// its name here through <c>runtime.Audio.Clip(name)</c>. The clips are deterministic and never
/// change once made, so one set serves every runtime the process starts.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    public const string PistolShot = "pistol_shot";
    public const string RifleShot = "rifle_shot";
    public const string ShotgunShot = "shotgun_shot";
    public const string SniperShot = "sniper_shot";
    public const string MachineGunShot = "machine_gun_shot";
    public const string HeavyMachineGunShot = "heavy_machine_gun_shot";
    public const string Reload = "reload";
    public const string EmptyClick = "empty_click";

    public const string Footstep1 = "footstep_1";
    public const string Footstep2 = "footstep_2";
    public const string Footstep3 = "footstep_3";

    public const string EnemyDeath1 = "enemy_death_1";
    public const string EnemyDeath2 = "enemy_death_2";
    public const string EnemyDeath3 = "enemy_death_3";
    public const string EnemyDeath4 = "enemy_death_4";

    public const string ZombieGroan1 = "zombie_groan_1";
    public const string ZombieGroan2 = "zombie_groan_2";
    public const string ZombieDeath = "zombie_death";

    public const string HeadShotDing = "head_shot_ding";
    public const string HitMarker = "hit_marker";
    public const string PlayerHurt = "player_hurt";

    public const string ButtonClick = "button_click";
    public const string TypingTick = "typing_tick";
    public const string CoinPickup = "coin_pickup";
    public const string CoinsReward = "coins_reward";

    public const string CityAmbience = "city_ambience";
    public const string WindAmbience = "wind_ambience";
    public const string Howl = "howl";

    public const string VictorySting = "victory_sting";
    public const string FailSting = "fail_sting";
    public const string MenuMusic = "menu_music";

    // The city fights' sounds, under the names the brawler kit plays them by.
    public const string PunchHit = Engine.Kits.Brawler.BrawlerClips.PunchHit;
    public const string KickHit = Engine.Kits.Brawler.BrawlerClips.KickHit;
    public const string HeavyHit = Engine.Kits.Brawler.BrawlerClips.HeavyHit;
    public const string BlowBlocked = Engine.Kits.Brawler.BrawlerClips.Blocked;
    public const string StrikeSwing = Engine.Kits.Brawler.BrawlerClips.Swing;
    public const string BodyFall = Engine.Kits.Brawler.BrawlerClips.BodyFall;
    public const string FighterHurt = Engine.Kits.Brawler.BrawlerClips.PlayerHurt;

    /// <summary>The shot of each weapon class, lightest first.</summary>
    public static readonly IReadOnlyList<string> Gunshots =
        new[] { PistolShot, RifleShot, ShotgunShot, SniperShot, MachineGunShot, HeavyMachineGunShot };

    public static readonly IReadOnlyList<string> Footsteps = new[] { Footstep1, Footstep2, Footstep3 };

    public static readonly IReadOnlyList<string> EnemyDeathCries = new[] { EnemyDeath1, EnemyDeath2, EnemyDeath3, EnemyDeath4 };

    public static readonly IReadOnlyList<string> ZombieGroans = new[] { ZombieGroan1, ZombieGroan2 };

    /// <summary>The clips meant to be played looping.</summary>
    public static readonly IReadOnlyList<string> Loops = new[] { CityAmbience, WindAmbience, MenuMusic };

    // Every clip with its length in samples and its maker. The lengths let a clip be registered
    // before it is made; a test checks each against what its maker makes.
    static readonly (string name, int samples, Func<AudioClip> make)[] Makers =
    {
        (PistolShot, 24255, WeaponSounds.Pistol), (RifleShot, 35280, WeaponSounds.Rifle),
        (ShotgunShot, 44100, WeaponSounds.Shotgun), (SniperShot, 79380, WeaponSounds.Sniper),
        (MachineGunShot, 10584, WeaponSounds.MachineGun), (HeavyMachineGunShot, 15876, WeaponSounds.HeavyMachineGun),
        (Reload, 59535, WeaponSounds.Reload), (EmptyClick, 5292, WeaponSounds.EmptyClick),
        (Footstep1, 11466, () => WeaponSounds.Footstep(Footstep1, 11, 110f, 1600f)),
        (Footstep2, 11466, () => WeaponSounds.Footstep(Footstep2, 12, 95f, 1250f)),
        (Footstep3, 11466, () => WeaponSounds.Footstep(Footstep3, 13, 125f, 2100f)),
        (EnemyDeath1, 48510, VoiceSounds.EnemyDeath1), (EnemyDeath2, 35280, VoiceSounds.EnemyDeath2),
        (EnemyDeath3, 59535, VoiceSounds.EnemyDeath3), (EnemyDeath4, 37485, VoiceSounds.EnemyDeath4),
        (ZombieGroan1, 92610, VoiceSounds.ZombieGroan1), (ZombieGroan2, 74970, VoiceSounds.ZombieGroan2),
        (ZombieDeath, 88200, VoiceSounds.ZombieDeath), (PlayerHurt, 15435, VoiceSounds.PlayerHurt), (Howl, 194040, VoiceSounds.Howl),
        (HeadShotDing, 48510, UiSounds.HeadShotDing), (HitMarker, 2646, UiSounds.HitMarker),
        (ButtonClick, 3087, UiSounds.ButtonClick), (TypingTick, 1544, UiSounds.TypingTick),
        (CoinPickup, 18522, UiSounds.CoinPickup), (CoinsReward, 61740, UiSounds.CoinsReward),
        (VictorySting, 123480, UiSounds.Victory), (FailSting, 114660, UiSounds.Fail),
        (CityAmbience, 529200, AmbienceSounds.City), (WindAmbience, 441000, AmbienceSounds.Wind), (MenuMusic, 441000, MenuMusicLoop.Make),
        (PunchHit, 7056, FightSounds.Punch), (KickHit, 8820, FightSounds.Kick), (HeavyHit, 14994, FightSounds.Heavy),
        (BlowBlocked, 5292, FightSounds.Blocked), (StrikeSwing, 7938, FightSounds.Swing), (BodyFall, 17640, FightSounds.Fall),
        (FighterHurt, 13230, FightSounds.Hurt),
    };

    // One set of lazy clips for the process: made at most once, whichever runtime plays them first.
    static readonly Lazy<AudioClip[]> Shared = new(() =>
    {
        var clips = new AudioClip[Makers.Length];
        for (int i = 0; i < Makers.Length; i++)
        {
            var make = Makers[i].make;
            clips[i] = new AudioClip(Makers[i].name, Makers[i].samples, SampleRate, () => make().samples);
        }
        return clips;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Registers every clip with the runtime's audio. Nothing is synthesised here: a clip is made when
    /// it is first played (or by <see cref="MakeAllInBackground"/>), so a headless run makes none.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        var clips = Shared.Value;
        for (int i = 0; i < clips.Length; i++)
            runtime.Audio.Register(clips[i]);
    }

    /// <summary>Makes every clip of the shared set on worker threads; the window calls it once its first frame is up.</summary>
    public static Task MakeAllInBackground() => Task.Run(() =>
    {
        var clips = Shared.Value;
        // The long loops dominate; spreading the work over cores keeps it short.
        Parallel.For(0, clips.Length, i => _ = clips[i].samples);
    });

    /// <summary>Makes a fresh set of every clip now. Each is made from its own seed, so the order and threads do not matter.</summary>
    public static IReadOnlyList<AudioClip> Create()
    {
        var clips = new AudioClip[Makers.Length];
        Parallel.For(0, Makers.Length, i => clips[i] = Makers[i].make());
        return clips;
    }

    /// <summary>Finishes a one-shot clip: no rumble below hearing, set to a common peak, no click at the end.</summary>
    internal static AudioClip Finish(Synth synth, string name, float[] samples, float peak, float fadeOut = 0.01f)
    {
        synth.HighPass(samples, 30f);
        Synth.Normalize(samples, peak);
        synth.FadeOut(samples, fadeOut);
        return new AudioClip(name, samples, synth.SampleRate);
    }
}
