using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// Switches a map's effects to the mode: on enable it hides every entry of <see cref="particles"/>,
/// then shows entry 1 in zombie survival and entry 0 in every other mode.
/// </summary>
#pragma warning disable IDE1006, CA1707 // the game's own name for this behaviour
public sealed class ACtivatePartiles : Behaviour
#pragma warning restore IDE1006, CA1707
{
    /// <summary>The effect groups: 0 for the missions, 1 for survival.</summary>
    public GameObject?[] particles = [];

    protected override void OnEnable()
    {
        for (int n = 0; n < particles.Length; n++)
            if (particles[n] is { } p && p)
                p.SetActive(false);
        int shown = Preferences.For(Store).Mode == GameMode.ZombieSurvival ? 1 : 0;
        if (shown < particles.Length && particles[shown] is { } on && on)
            on.SetActive(true);
    }
}
