namespace Ironstrike.Game.State;

/// <summary>
/// Every key the game keeps in the store, spelled exactly as stored (keys compare with letter case).
/// Reads use 0, 0.0 or "" when a key is absent unless a constant's summary names another default.
/// </summary>
public static class PrefsKeys
{
    // Keys of the Preferences record; only Preferences.Load and Preferences.Save touch them.

    public const string Map = "_Map";
    public const string CarId = "_carId";
    public const string Score = "_score";
    public const string Mode = "_Mode";
    public const string MediKit = "_MediKit";
    public const string Greanade = "_Greanade";

    // Progression.

    /// <summary>Zero-based level index in the current mode; 0..3 play on "GamePlay1", 4..7 on "GamePlay2" and so on.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Highest solo level index the player may start.</summary>
    public const string UnlockedSolo = "UnlockedSolo";

    public const string UnlockedZombie = "UnlockedZombie";

    public const string UnlockedMach = "UnlockedMach";

    /// <summary>Play scene chosen in the menus (string).</summary>
    public const string MapName = "MapName";

    /// <summary>What the level selection reads for <see cref="MapName"/> when no map was chosen yet.</summary>
    public const string MapNameLevelSelectionDefault = SceneCatalogue.FirstMap;

    public const string FirstModeUnlocked = "FirstModeUnlocked";

    public const string SecondModeUnlocked = "SecondModeUnlocked";

    /// <summary>1 once robot 2 was given away at solo level 3.</summary>
    public const string Ist = "Ist";

    // Mission statistics.

    public const string TotalKill = "TotalKill";

    public const string TotalHeadShot = "TotalHeadShot";

    /// <summary>Best kill count of a survival run.</summary>
    public const string MaxsKills = "MaxsKills";

    // Ownership and items.

    /// <summary>Prefix of the robot ownership keys; see <see cref="RobotId"/>.</summary>
    public const string RobotIdPrefix = "robotId";

    /// <summary>Equipped city character (index).</summary>
    public const string CurrentPlayerBEP = "CurrentPlayerBEP";

    public const string GunId = "GunId";

    public const string EquipedWeaponID = "EquipedWeaponID";

    /// <summary>Prefix of the keys of weapons found in crates; see <see cref="ParcelWeapon"/>.</summary>
    public const string ParcelWeaponPrefix = "parcelWeapon";

    /// <summary>Running total of coin parcels; not the coin balance.</summary>
    public const string HaveCoins = "haveCoins";

    public const string BulletID = "BulletID";

    /// <summary>Non-zero stops the automatic fire at "Flesh" targets.</summary>
    public const string AutoShoot = "AutoShoot";

    // City characters the main menu hands out at every start.

    public const string China001 = "China001";
    public const string Vegas001 = "Vegas001";
    public const string Street001 = "Street001";

    // Profile and settings.

    /// <summary>Player name (string).</summary>
    public const string Name = "name";

    public const string PlayerImage = "playerImage";

    public const string IstTimePlay = "IstTimePlay";

    public const string FirstPlay = "firstPlay";

    /// <summary>Music volume (float).</summary>
    public const string GameVolume = "gameVolume";

    /// <summary>Camera sensitivity (float).</summary>
    public const string CameraSensitivity = "cameraSensitivity";

    // Flags nothing reads.

    public const string FirstSkip = "FirstSkip";

    public const string MissionPassed = "MissionPassed";

    public const string Mission2 = "mission2";

    // Daily rewards.

    /// <summary>Date of the daily reward panel's first start (string).</summary>
    public const string DateInitialized = "DateInitialized";

    /// <summary>Date of the last prize handed out (string).</summary>
    public const string ReceivedDate = "ReceivedDate";

    /// <summary>Prefix of the per-day offered flags; see <see cref="RewardGiven"/>.</summary>
    public const string RewardGivenPrefix = "RewardGiven";

    // Play settings of the desktop game.

    /// <summary>1 turns the open world's minimap with the player; 0 (the default) keeps north up.</summary>
    public const string MinimapRotate = "minimapRotate";

    // Platform components sharing the store.

    /// <summary>1 once the consent dialog was accepted.</summary>
    public const string IsFirstTime = "IsFirstTime";

    // The menus ask for the same few numbered keys over and over; build them once.
    const int CachedNumbers = 64;
    static readonly string[] RobotIds = Numbered(RobotIdPrefix);
    static readonly string[] RewardGivens = Numbered(RewardGivenPrefix);
    static readonly string[] ParcelWeapons = Numbered(ParcelWeaponPrefix);

    /// <summary>
    /// The key of weapon slot <paramref name="n"/> found in a crate: "parcelWeapon" and the slot; it
    /// holds 1 once the player has picked that weapon up, and the weapon is theirs in every mission after.
    /// </summary>
    public static string ParcelWeapon(int n) =>
        (uint)n < CachedNumbers ? ParcelWeapons[n] : ParcelWeaponPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The ownership key of robot <paramref name="n"/>: "robotId" and the decimal id.</summary>
    public static string RobotId(int n) =>
        (uint)n < CachedNumbers ? RobotIds[n] : RobotIdPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The offered flag of the daily prize at <paramref name="day"/> (0 = the first prize).</summary>
    public static string RewardGiven(int day) =>
        (uint)day < CachedNumbers ? RewardGivens[day] : RewardGivenPrefix + day.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every key of fixed spelling above (the numbered families and editor-filled lists excluded).</summary>
    public static IReadOnlyList<string> Fixed { get; } =
    [
        Map, CarId, Score, Mode, MediKit, Greanade,
        CurrentLevel, UnlockedSolo, UnlockedZombie, UnlockedMach, MapName, FirstModeUnlocked, SecondModeUnlocked, Ist,
        TotalKill, TotalHeadShot, MaxsKills,
        CurrentPlayerBEP, GunId, EquipedWeaponID, HaveCoins, BulletID, AutoShoot,
        China001, Vegas001, Street001,
        Name, PlayerImage, IstTimePlay, FirstPlay, GameVolume, CameraSensitivity,
        FirstSkip, MissionPassed, Mission2,
        DateInitialized, ReceivedDate,
        MinimapRotate,
        IsFirstTime,
    ];

    static string[] Numbered(string prefix)
    {
        var keys = new string[CachedNumbers];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }
}
