/*
 * Pins down the progress texts the game sends to analytics and the way they are sent. One table of
 * rows feeds both the character-by-character comparison and the service's own validity check, so a
 * new row is covered by both. Further tests look at which texts a mission mode has, at names that
 * grow too long, and at sending with and without a registered service. The Host helper starts a
 * headless host with a live service, whose event list shows what was accepted.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Game.Analytics;

namespace Ironstrike.Game.Tests.Analytics;

public class ProgressionEventsTests
{
    // Every row of the game's event list, as the service must receive it.
    public static TheoryData<int, string, string> Rows => new()
    {
        { 1, ProgressionEvents.CharacterSelection, "Character Selection" },
        { 2, ProgressionEvents.WeaponSelection, "Weapon Selection" },
        { 3, ProgressionEvents.SoloStart(0), " Solo_mode Level 0Start Here" },
        { 3, ProgressionEvents.SoloStart(12), " Solo_mode Level 12Start Here" },
        { 4, ProgressionEvents.ZombieStart(7), " Zombie_mode Level 7Start Here" },
        { 5, ProgressionEvents.MachineGunStart(2), " Machine_Gun_mode Level 2Start Here" },
        { 6, ProgressionEvents.SoloComplete(4), " Solo_mode Level 4Complete" },
        { 7, ProgressionEvents.ZombieComplete(3), "Zombie_mode Level 3 Complete" },
        { 8, ProgressionEvents.MachineGunComplete(10), "Machine_Gun_mode Level 10 Complete" },
        { 9, ProgressionEvents.SoloFailed(0), " Solo_mode Level 0Failed" },
        { 10, ProgressionEvents.ZombieFailed(5), "Zombie_mode Level 5Failed" },
        { 11, ProgressionEvents.MachineGunFailed(1), "Machine_Gun_mode Level 1Failed" },
        { 12, ProgressionEvents.SurvivalFailed(5), "Zombie Survival Mode 5Failed" },
        { 13, ProgressionEvents.SurvivalEnded, "Survival Mode ended." },
        { 14, ProgressionEvents.CityStarted("Downtown"), "Downtown Started" },
        { 15, ProgressionEvents.CityCompleted("Downtown"), "Downtown Completed" },
        { 16, ProgressionEvents.CityFailed("Harbour"), "Harbour failed" },
        { 17, ProgressionEvents.MenuStep("Settings Opened"), "Settings Opened" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_builds_its_text_character_for_character(int row, string actual, string expected)
    {
        // Lengths are compared first, which keeps the loop below inside both strings and reports a
        // missing space or letter by row number.
        Assert.True(expected.Length == actual.Length, $"row {row}: {actual.Length} characters, expected {expected.Length}");
        // Names the first character that differs, which is hard to spot in texts that are one
        // space apart, such as "Level 3 Complete" and "Level 3Complete".
        for (int i = 0; i < expected.Length; i++)
            Assert.True(expected[i] == actual[i], $"row {row}, character {i}: '{actual[i]}' where '{expected[i]}' belongs in \"{expected}\"");
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_fixed_text_passes_the_service_check(int row, string actual, string expected)
    {
        // The shared rows carry three values, so the parameter has to be there; the discard marks
        // it as unneeded in this check.
        _ = expected;
        Assert.True(ProgressionText.IsValid(actual, out var problem), $"row {row}: {problem}");
    }

    [Fact]
    public void Mission_texts_stay_valid_for_any_level_number()
    {
        // The list covers short numbers, the largest int and a minus sign. With 2147483647 the
        // machine-gun start text is 44 characters long, well within the 64 the service accepts.
        foreach (int level in new[] { 0, 9, 99, 1000, int.MaxValue, -1 })
        {
            for (int mode = 1; mode <= 4; mode++)
            {
                foreach (var text in new[] { ProgressionEvents.MissionStart(mode, level), ProgressionEvents.MissionComplete(mode, level), ProgressionEvents.MissionFailed(mode, level) })
                {
                    // Survival, mode 4, has no start or complete text, so null is skipped here.
                    if (text is not null)
                        Assert.True(ProgressionText.IsValid(text, out var problem), $"\"{text}\": {problem}");
                }
            }
        }
    }

    [Theory]
    [InlineData(1, " Solo_mode Level 3Start Here", " Solo_mode Level 3Complete", " Solo_mode Level 3Failed")]
    [InlineData(2, " Zombie_mode Level 3Start Here", "Zombie_mode Level 3 Complete", "Zombie_mode Level 3Failed")]
    [InlineData(3, " Machine_Gun_mode Level 3Start Here", "Machine_Gun_mode Level 3 Complete", "Machine_Gun_mode Level 3Failed")]
    [InlineData(4, null, null, "Zombie Survival Mode 3Failed")]     // survival: scored on its result screen
    [InlineData(5, null, null, null)]                               // open world: its own controller, no events here
    [InlineData(0, null, null, null)]
    public void The_mission_controller_sends_the_texts_of_its_mode_only(int mode, string? start, string? complete, string? failed)
    {
        Assert.Equal(start, ProgressionEvents.MissionStart(mode, 3));
        Assert.Equal(complete, ProgressionEvents.MissionComplete(mode, 3));
        Assert.Equal(failed, ProgressionEvents.MissionFailed(mode, 3));
    }

    /// <summary>
    /// The suffix is 10 characters long: 54 + 10 = 64 is accepted, 55 + 10 = 65 is refused. The
    /// builder does not shorten the name; the service decides.
    /// </summary>
    [Theory]
    [InlineData(54, true)]    // " Completed" brings it to 64
    [InlineData(55, false)]
    public void A_city_name_too_long_for_its_event_is_sent_and_rejected_by_the_service(int nameLength, bool accepted)
    {
        using var host = Host(out var service);
        var text = ProgressionEvents.CityCompleted(new string('c', nameLength));

        ProgressionEvents.Start(host.Runtime, text);

        // Just one of two traces may appear: the event in the service's list or the rejection in
        // the log.
        Assert.Equal(accepted, service.Events.Count == 1);
        Assert.Equal(!accepted, host.Log.Lines.Any(l => l.StartsWith("analytics: rejected event Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Sends_carry_their_status_and_a_game_without_a_service_logs_and_goes_on()
    {
        using (var host = Host(out var service))
        {
            ProgressionEvents.Start(host.Runtime, ProgressionEvents.WeaponSelection);
            ProgressionEvents.Complete(host.Runtime, ProgressionEvents.SoloComplete(1));
            ProgressionEvents.Fail(host.Runtime, ProgressionEvents.SoloFailed(1));
            Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Complete, ProgressionStatus.Fail }, service.Events.Select(e => e.Status));
        }

        // No setup is passed, so no service is registered; the send must log the unsent event with
        // its status and return without throwing.
        using var bare = HeadlessHost.Start();
        ProgressionEvents.Fail(bare.Runtime, "Zombie_mode Level 1Failed");
        Assert.True(bare.Log.Contains("analytics: no analytics service; event Fail \"Zombie_mode Level 1Failed\" not sent"));
    }

    [Fact]
    public void A_visit_reporter_sends_its_text_each_time_its_object_is_shown()
    {
        using var host = Host(out var service);
        var obj = host.Scene.Create("ShopPanel");
        // Inactive while the component is added and named, so the first showing already has its
        // text to send.
        obj.SetActive(false);
        obj.AddComponent<GACalling>().EnterName = "Shop Opened";
        host.Step();

        // Three rounds of show and hide must give three events; a reporter that sent at creation
        // alone would give one.
        for (int i = 0; i < 3; i++)
        {
            obj.SetActive(true);
            host.Step();
            obj.SetActive(false);
            host.Step();
        }

        Assert.Equal(3, service.Events.Count);
        Assert.All(service.Events, e => Assert.Equal((ProgressionStatus.Start, "Shop Opened"), (e.Status, e.Text)));
    }

    [Fact]
    public void The_publisher_facade_is_one_object_and_does_nothing()
    {
        using var host = Host(out var service);
        var facade = PublisherServices.Instance;
        Assert.Same(facade, PublisherServices.Instance);
        // Start-up may have written lines, so the count is compared with this baseline rather than
        // with zero.
        long linesBefore = host.Log.Written;

        facade.GameAnalyticeEventStart("Splash");
        facade.GameAnalyticeEventStart("Level Selection");
        facade.showInterstitial(0);
        facade.GameAnalyticeEventEnd("Level Selection");
        facade.showBanner(1);
        facade.HideBanner();
        facade.MoreGames();
        facade.RateUs();

        Assert.Empty(service.Events);
        Assert.Equal(linesBefore, host.Log.Written);
    }

    /// <summary>
    /// Starts a host whose service is created, initialized and registered during setup. The caller
    /// owns the host and disposes it.
    /// </summary>
    static HeadlessHost Host(out AnalyticsService service)
    {
        // An out parameter cannot be captured by a lambda, so the service goes through this local,
        // which setup has filled by the time it is read.
        AnalyticsService? made = null;
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = rt =>
            {
                made = AnalyticsService.For(rt, dataFolder: null);
                made.Initialize();
                rt.SetService(made);
            },
        });
        service = made!;
        return host;
    }
}
