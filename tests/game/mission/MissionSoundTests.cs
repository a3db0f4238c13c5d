/*
 * Runs a solo mission against a sound output that records plays, and compares play counts by sound
 * name before and after each action. Half a second of play must give at least five typing ticks,
 * EnemyKill one more death cry, and a press on the OK button one more click.
 */
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class MissionSoundTests
{
    [Fact]
    public void A_death_plays_one_death_cry_the_buttons_click_and_the_objective_ticks_as_it_types()
    {
        var sound = new Engine.Audio.RecordingSoundOutput();
        using var host = MissionHost.Start(GameMode.Solo, 0, out _, sound: sound);
        var gm = MissionHost.Load(host);
        host.RunFor(0.5f);
        Assert.True(sound.PlayCount(SoundBank.TypingTick) >= 5);

        // Sums over the whole list of cry names, because the test does not fix which of them a
        // death plays.
        int Cries()
        {
            int n = 0;
            foreach (var name in SoundBank.EnemyDeathCries)
                n += sound.PlayCount(name);
            return n;
        }
        int before = Cries();
        gm.EnemyKill();
        Assert.Equal(before + 1, Cries());

        int clicks = sound.PlayCount(SoundBank.ButtonClick);
        Engine.UI.UiTestDriver.Click(host, "OkBtn");
        Assert.Equal(clicks + 1, sound.PlayCount(SoundBank.ButtonClick));
    }
}
