using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Analytics;

/// <summary>
/// Every progression event the game sends, with its exact text, and the one way to send them.
/// The blanks and letter case differ from row to row on purpose: they are what the reports are
/// keyed on, so each text is built exactly as listed and never tidied.
/// </summary>
public static class ProgressionEvents
{
    /// <summary>1: a city was picked and the character selection opens (start).</summary>
    public const string CharacterSelection = "Character Selection";

    /// <summary>2: first frame of the robot and weapon selection (start).</summary>
    public const string WeaponSelection = "Weapon Selection";

    /// <summary>3: a solo mission begins (start). <paramref name="levelNo"/> is the stored 0-based level.</summary>
    public static string SoloStart(int levelNo) => " Solo_mode Level " + Number(levelNo) + "Start Here";

    /// <summary>4: a zombie mission begins (start).</summary>
    public static string ZombieStart(int levelNo) => " Zombie_mode Level " + Number(levelNo) + "Start Here";

    /// <summary>5: a machine-gun mission begins (start).</summary>
    public static string MachineGunStart(int levelNo) => " Machine_Gun_mode Level " + Number(levelNo) + "Start Here";

    /// <summary>6: a solo mission is won (complete).</summary>
    public static string SoloComplete(int levelNo) => " Solo_mode Level " + Number(levelNo) + "Complete";

    /// <summary>7: a zombie mission is won (complete); note the blank before "Complete".</summary>
    public static string ZombieComplete(int levelNo) => "Zombie_mode Level " + Number(levelNo) + " Complete";

    /// <summary>8: a machine-gun mission is won (complete).</summary>
    public static string MachineGunComplete(int levelNo) => "Machine_Gun_mode Level " + Number(levelNo) + " Complete";

    /// <summary>9: a solo mission is lost (fail).</summary>
    public static string SoloFailed(int levelNo) => " Solo_mode Level " + Number(levelNo) + "Failed";

    /// <summary>10: a zombie mission is lost (fail).</summary>
    public static string ZombieFailed(int levelNo) => "Zombie_mode Level " + Number(levelNo) + "Failed";

    /// <summary>11: a machine-gun mission is lost (fail).</summary>
    public static string MachineGunFailed(int levelNo) => "Machine_Gun_mode Level " + Number(levelNo) + "Failed";

    /// <summary>12: a survival run is over (fail); here <paramref name="levelNo"/> is the 1-based level shown.</summary>
    public static string SurvivalFailed(int levelNo) => "Zombie Survival Mode " + Number(levelNo) + "Failed";

    /// <summary>13: the survival result screen is created (start).</summary>
    public const string SurvivalEnded = "Survival Mode ended.";

    /// <summary>14: a city scene's controller is created (start).</summary>
    public static string CityStarted(string? envName) => envName + " Started";

    /// <summary>15: the last wave of a city fight is cleared (start).</summary>
    public static string CityCompleted(string? envName) => envName + " Completed";

    /// <summary>16: the player of a city fight died (start); lower-case "failed".</summary>
    public static string CityFailed(string? envName) => envName + " failed";

    /// <summary>17: a main-menu control reports a step (start) with its own text, sent as given.</summary>
    public static string MenuStep(string text) => text;

    /// <summary>The start text of a mission of <paramref name="mode"/> (rows 3 to 5); null for modes that send none.</summary>
    public static string? MissionStart(int mode, int levelNo) => mode switch
    {
        GameMode.Solo => SoloStart(levelNo),
        GameMode.Zombie => ZombieStart(levelNo),
        GameMode.MachineGun => MachineGunStart(levelNo),
        _ => null,
    };

    /// <summary>The complete text of a won mission (rows 6 to 8); null for modes that send none.</summary>
    public static string? MissionComplete(int mode, int levelNo) => mode switch
    {
        GameMode.Solo => SoloComplete(levelNo),
        GameMode.Zombie => ZombieComplete(levelNo),
        GameMode.MachineGun => MachineGunComplete(levelNo),
        _ => null,
    };

    /// <summary>The fail text of a lost mission (rows 9 to 12); null in the open world.</summary>
    public static string? MissionFailed(int mode, int levelNo) => mode switch
    {
        GameMode.Solo => SoloFailed(levelNo),
        GameMode.Zombie => ZombieFailed(levelNo),
        GameMode.MachineGun => MachineGunFailed(levelNo),
        GameMode.ZombieSurvival => SurvivalFailed(levelNo),
        _ => null,
    };

    public static void Start(Runtime runtime, string? text) => Send(runtime, ProgressionStatus.Start, text);

    public static void Complete(Runtime runtime, string? text) => Send(runtime, ProgressionStatus.Complete, text);

    public static void Fail(Runtime runtime, string? text) => Send(runtime, ProgressionStatus.Fail, text);

    /// <summary>
    /// Hands the event to the analytics service the host registered. Fire and forget: the game never
    /// learns whether the service took it; without a service the event is logged and dropped.
    /// </summary>
    public static void Send(Runtime runtime, ProgressionStatus status, string? text)
    {
        var service = runtime.GetService<AnalyticsService>();
        if (service is null)
        {
            runtime.Log.Info($"analytics: no analytics service; event {Name(status)} \"{text}\" not sent");
            return;
        }
        service.NewProgressionEvent(status, text);
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The status's name without formatting the enum, whose general code the JIT compiles at its first use.
    static string Name(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => nameof(ProgressionStatus.Start),
        ProgressionStatus.Complete => nameof(ProgressionStatus.Complete),
        ProgressionStatus.Fail => nameof(ProgressionStatus.Fail),
        _ => status.ToString(),
    };
}
