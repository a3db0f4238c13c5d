using System.Numerics;
using Ironstrike.Engine.Audio;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The kit's shared state in one running game: the player and the enemies alive now, the navigation
/// grid, and the shot and sound events the presentation turns into light and sound. Components
/// register while enabled, so the lists never hold another scene's objects.
/// </summary>
public sealed class FpsWorld
{
    internal readonly List<NpcAI> npcs = new();

    // The spare rounds' texts ("/ 90", after a magazine's count) made together the first time the
    // display asks, so a shot never builds a string when the figures change; the plain counts come from
    // the engine's number table. Counts past the table (rare) are made as they come.
    const int TabledReserves = 1000;
    string[] reserves = [];

    internal string Number(int n, bool reserve = false)
    {
        if (!reserve)
            return NumberText.Of(n);
        if (reserves.Length == 0)
        {
            reserves = new string[TabledReserves];
            for (int i = 0; i < TabledReserves; i++)
                reserves[i] = "/ " + NumberText.Of(i);
        }
        return (uint)n < TabledReserves ? reserves[n] : "/ " + NumberText.Of(n);
    }

    /// <summary>The kit's state of this runtime, made on first use.</summary>
    public static FpsWorld Of(Runtime runtime)
    {
        var w = runtime.GetService<FpsWorld>();
        if (w is null)
        {
            w = new FpsWorld();
            runtime.SetService(w);
        }
        return w;
    }

    /// <summary>The active player, if any.</summary>
    public FpsPlayer? player { get; internal set; }

    /// <summary>The scene's navigation grid, if one was placed.</summary>
    public NavGrid? navGrid { get; internal set; }

    internal FpsPresentation? presentation;

    /// <summary>Enemies with an enabled AI.</summary>
    public IReadOnlyList<NpcAI> Npcs => npcs;

    /// <summary>A shot left a weapon (player or enemy).</summary>
    public event Action<ShotEvent>? ShotFired
    {
        add => shotFired.Add(value);
        remove => shotFired.Remove(value);
    }

    readonly Listeners<ShotEvent> shotFired = new();

    /// <summary>A weapon's trigger was pulled on an empty magazine.</summary>
    public event Action<Weapon>? EmptyClick;

    /// <summary>A weapon started reloading.</summary>
    public event Action<Weapon>? ReloadStarted;

    /// <summary>The player took a gun from the ground (a pickup, or a game's own collectable).</summary>
    public event Action<Weapon>? WeaponTaken
    {
        add => weaponTaken.Add(value);
        remove => weaponTaken.Remove(value);
    }

    readonly Listeners<Weapon> weaponTaken = new();

    /// <summary>Tells that the player took <paramref name="w"/> from the ground.</summary>
    public void RaiseWeaponTaken(Weapon w) => weaponTaken.Invoke(w);

    /// <summary>Reports a shot to the presentation (kit weapons and AIs do; so may a game's own shooters).</summary>
    public void RaiseShot(in ShotEvent shot) => shotFired.Invoke(shot);

    internal void RaiseEmpty(Weapon w) => EmptyClick?.Invoke(w);

    internal void RaiseReload(Weapon w) => ReloadStarted?.Invoke(w);

    /// <summary>A loud noise (a shot) at <paramref name="position"/>: enemies within their hearing range turn to it.</summary>
    public void ReportNoise(Vector3 position, float loudness, GameObject? source)
    {
        for (int i = 0; i < npcs.Count; i++)
            npcs[i].Hear(position, loudness, source);
    }

    /// <summary>Plays a clip through the scene's presentation, quieter with distance from the player.</summary>
    public void PlaySound(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is not null && presentation)
            presentation!.Play(clip, position, volume);
    }

    /// <summary>Plays a clip by name (a clip the host made at start-up); unknown names are silent.</summary>
    public void PlaySound(Runtime runtime, string? clipName, Vector3 position, float volume = 1f)
    {
        if (string.IsNullOrEmpty(clipName) || !presentation)
            return;
        PlaySound(runtime.Audio.Clip(clipName), position, volume);
    }
}
