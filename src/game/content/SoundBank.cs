using Ironstrike.Engine;
using Ironstrike.Engine.Audio;

namespace Ironstrike.Game.Content;

/// <summary>
/// Every sound of the game, made by the synthesiser when the game starts. Components find a clip by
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

    static readonly Lazy<IReadOnlyList<AudioClip>> Shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Registers every clip with the runtime's audio, making them on the process's first call.</summary>
    public static void Install(Runtime runtime)
    {
        var clips = Shared.Value;
        for (int i = 0; i < clips.Count; i++)
            runtime.Audio.Register(clips[i]);
    }

    /// <summary>Makes a fresh set of every clip. Each is made from its own seed, so the order and threads do not matter.</summary>
    public static IReadOnlyList<AudioClip> Create()
    {
        var makers = new Func<AudioClip>[]
        {
            WeaponSounds.Pistol, WeaponSounds.Rifle, WeaponSounds.Shotgun, WeaponSounds.Sniper,
            WeaponSounds.MachineGun, WeaponSounds.HeavyMachineGun, WeaponSounds.Reload, WeaponSounds.EmptyClick,
            () => WeaponSounds.Footstep(Footstep1, 11, 110f, 1600f),
            () => WeaponSounds.Footstep(Footstep2, 12, 95f, 1250f),
            () => WeaponSounds.Footstep(Footstep3, 13, 125f, 2100f),
            VoiceSounds.EnemyDeath1, VoiceSounds.EnemyDeath2, VoiceSounds.EnemyDeath3, VoiceSounds.EnemyDeath4,
            VoiceSounds.ZombieGroan1, VoiceSounds.ZombieGroan2, VoiceSounds.ZombieDeath,
            VoiceSounds.PlayerHurt, VoiceSounds.Howl,
            UiSounds.HeadShotDing, UiSounds.HitMarker, UiSounds.ButtonClick, UiSounds.TypingTick,
            UiSounds.CoinPickup, UiSounds.CoinsReward, UiSounds.Victory, UiSounds.Fail,
            AmbienceSounds.City, AmbienceSounds.Wind, MenuMusicLoop.Make,
            FightSounds.Punch, FightSounds.Kick, FightSounds.Heavy, FightSounds.Blocked, FightSounds.Swing, FightSounds.Fall, FightSounds.Hurt,
        };
        var clips = new AudioClip[makers.Length];
        // The long loops dominate; spreading the work over cores keeps start-up short.
        Parallel.For(0, makers.Length, i => clips[i] = makers[i]());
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
