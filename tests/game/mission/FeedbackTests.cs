/*
 * Checks what the mission shows after kills: head-shot pictures, kill badges and the log line of
 * the second kill counter. Each test loads the bare mission scene, sets the counters on
 * GameManager by hand and calls its methods directly. Head shots and badges share isHeadshot,
 * which is false while a head shot blocks the badge and true once its second is over.
 */
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class FeedbackTests
{
    [Fact]
    public void A_head_shot_shows_one_picture_and_blocks_the_kill_badge_for_a_second()
    {
        // The picture is picked at random, so twelve seeds are tried and both outcomes must turn
        // up. Within one run exactly one of the two is active.
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var host = MissionHost.Start(GameMode.Solo, 1);
            host.Runtime.Random.Reseed(seed);
            var gm = MissionHost.Load(host);
            gm.kill = 1;

            gm.HeadShot(150);
            bool effect = gm.HeadShotEffect!.gameObject.activeSelf;
            Assert.NotEqual(effect, gm.headShot2!.activeSelf);
            if (effect)
                Assert.Equal("HEADSHOTS : 150", gm.headShotText!.text);
            seen.Add(effect ? "effect" : "second");

            host.RunFor(0.3f);
            gm.ShowBadge();                 // the badge of the killing head shot
            Assert.All(gm.badges, b => Assert.False(b.activeSelf));
            // 0.3 + 0.75 = 1.05 seconds since the head shot, just past the block, so the badge for
            // one kill may now appear.
            host.RunFor(0.75f);
            Assert.True(gm.isHeadshot);
            gm.ShowBadge();
            Assert.True(gm.badges[1].activeSelf);
        }
        Assert.Equal(2, seen.Count);   // both pictures come up over a few seeds
    }

    [Fact]
    public void A_second_head_shot_within_the_second_starts_over_and_the_first_timer_still_ends()
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        var gm = MissionHost.Load(host);
        gm.HeadShot(150);
        host.RunFor(0.5f);
        gm.HeadShot(150);
        Assert.False(gm.isHeadshot);
        Assert.NotEqual(gm.HeadShotEffect!.gameObject.activeSelf, gm.headShot2!.activeSelf);
        host.RunFor(0.55f);
        Assert.True(gm.isHeadshot);      // one second after the first call
        // Cleared by hand so the second timer can be seen too: the calls came at 0 and 0.5
        // seconds, and the checks fall at 1.05 and 1.55.
        gm.isHeadshot = false;
        host.RunFor(0.5f);
        Assert.True(gm.isHeadshot);      // and again one second after the second
    }

    // kills → the badge shown (-1 none; 9 any)
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 9)]
    [InlineData(12, 9)]
    [InlineData(-1, -1)]
    public void Badges_follow_the_kill_count(int kills, int badge)
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        var gm = MissionHost.Load(host);
        // A badge left on from before must be hidden by ShowBadge, even for -1 kills, where none
        // is shown.
        gm.badges[4].SetActive(true);
        gm.kill = kills;

        gm.ShowBadge();

        int shown = 0, at = -1;
        for (int n = 0; n < gm.badges.Count; n++)
            if (gm.badges[n].activeSelf)
            {
                shown++;
                at = n;
            }
        Assert.Equal(badge == -1 ? 0 : 1, shown);
        if (badge is >= 0 and < 9)
            Assert.Equal(badge, at);
    }

    [Fact]
    public void Survival_badges_count_the_survival_kills()
    {
        using var host = MissionHost.Start(GameMode.ZombieSurvival, 0);
        var gm = MissionHost.Load(host);
        var spawner = gm.gameObject.scene.Create("Spawner").AddComponent<Ironstrike.Game.Combat.Spawner>();
        host.Step();
        // The two counts differ on purpose: badge 2 can only come from the spawner, badge 0 only
        // from kill.
        spawner.totalEnemyKilled = 2;
        gm.kill = 0;

        gm.ShowBadge();

        Assert.True(gm.badges[2].activeSelf);
        Assert.False(gm.badges[0].activeSelf);
    }

    [Fact]
    public void The_second_counter_logs_when_it_meets_its_goal()
    {
        using var host = MissionHost.Start(GameMode.OpenWorld, 0);
        var gm = MissionHost.Load(host);
        gm.target = 2;
        gm.AddKills();
        Assert.False(host.Log.Contains("Level Completed"));
        gm.AddKills();
        Assert.True(host.Log.Contains("Level Completed"));
        // Meeting this goal leaves nothing in the count that ShowBadge reads.
        Assert.Equal(0, gm.kill);
    }
}
