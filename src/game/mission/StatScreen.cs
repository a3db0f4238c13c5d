using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The result screen of a zombie survival run, shown by the mission controller when the player falls:
/// on creation it reads the run's kills and the best run so far and reports the end of the run; on its
/// first frame (the game stands still by then) it shows the kills, pays kills × 100 coins and either
/// records a new best with its notice or shows one encouragement at random. Its buttons are the
/// mission's home and restart.
/// </summary>
public sealed class StatScreen : Behaviour
{
    /// <summary>Coins paid per kill of the run.</summary>
    public const int RewardPerKill = 100;

    public const string RewardPrefix = "REWARD: ";

    /// <summary>Coins paid for the run: kills × 100.</summary>
    public int totalReward;

    /// <summary>Kills of the run.</summary>
    public int KillStreak;

    /// <summary>Best run before this one.</summary>
    public int bestStreak;

    /// <summary>The new best when this run beats it.</summary>
    public int newBestStreak;

    public Text? playerName;
    public Text? totalRewardText;
    public Text? killStreak;
    public Text? bestStreakText;

    /// <summary>Notice of a new best.</summary>
    public GameObject? highesStreak;

    /// <summary>Encouragement notices; one is shown at random when the best was not beaten.</summary>
    public List<GameObject> tryAgain = new();

    protected override void Awake()
    {
        var store = Store;
        bestStreak = store.GetInt(PrefsKeys.MaxsKills, 0);
        var spawner = Spawner.instance;
        int n = spawner is not null && spawner ? spawner.totalEnemyKilled : 0;
        totalReward = n * RewardPerKill;
        KillStreak = n;
        if (playerName is not null)
            playerName.text = store.GetString(PrefsKeys.Name, "");
        ProgressionEvents.Start(runtime, ProgressionEvents.SurvivalEnded);
    }

    protected override void Start()
    {
        SetText(killStreak, Number(KillStreak));
        SetText(totalRewardText, RewardPrefix + Number(totalReward));
        var prefs = Preferences.For(Store);
        prefs.Score += totalReward;
        if (bestStreak < KillStreak)
        {
            newBestStreak = KillStreak;
            SetText(bestStreakText, Number(newBestStreak));
            Store.SetInt(PrefsKeys.MaxsKills, KillStreak);
            if (highesStreak is not null && highesStreak)
                highesStreak.SetActive(true);
        }
        else
        {
            SetText(bestStreakText, Number(bestStreak));
            if (tryAgain.Count > 0 && tryAgain[Random.Range(0, tryAgain.Count)] is { } notice && notice)
                notice.SetActive(true);
        }
    }

    static void SetText(Text? t, string s)
    {
        if (t is not null && t)
            t.text = s;
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
