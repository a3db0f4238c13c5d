/*
 * Checks that switching the component on leaves one effect group active, picked by the stored
 * mode: index 1 for zombie survival, index 0 for solo and for no mode.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class ACtivatePartilesTests
{
    [Theory]
    [InlineData(GameMode.ZombieSurvival, 1)]
    [InlineData(GameMode.Solo, 0)]
    [InlineData(GameMode.None, 0)]
    public void The_effects_of_the_mode_are_shown_and_the_others_hidden(int mode, int shown)
    {
        using var host = HeadlessHost.Start();
        Preferences.For(host.Runtime.Store).Mode = mode;
        var scene = host.Scene;
        scene.BeginBuild();
        var root = scene.Create("Moods");
        // Stays inactive until the groups are assigned, so the component first wakes with them in
        // place; the null third entry must do no harm.
        root.SetActive(false);
        var groups = new GameObject?[] { scene.Create("Mission"), scene.Create("Survival"), null };
        root.AddComponent<ACtivatePartiles>().particles = groups;
        scene.EndBuild();

        root.SetActive(true);

        Assert.Equal(shown == 0, groups[0]!.activeSelf);
        Assert.Equal(shown == 1, groups[1]!.activeSelf);
    }
}
