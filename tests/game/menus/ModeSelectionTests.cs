using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

public class ModeSelectionTests
{
    sealed class Fixture
    {
        public required ModeSelection modes;
        public required Button zombie;
        public required Button machine;
        public required GameObject zombieLock;
        public required GameObject machineLock;
        public required GameObject screen;
    }

    // The screen as the menu builds it: both special modes closed, both overlays on, the screen hidden.
    static Fixture Build(HeadlessHost host)
    {
        var canvas = host.Scene.Canvas("Canvas");
        var screen = canvas.gameObject.Element("ModeScreen", active: false);
        var modes = screen.AddComponent<ModeSelection>();
        var zombie = screen.Button("Zombie", interactable: false);
        var machine = screen.Button("Machine", interactable: false);
        var zombieLock = zombie.gameObject.Element("LockedImg");
        var machineLock = machine.gameObject.Element("LockedImg");
        modes.ZombieMode = zombie;
        modes.MachineMode = machine;
        modes.LockImage.Add(machineLock);
        modes.LockImage.Add(zombieLock);
        for (int k = 0; k <= 3; k++)
            modes.Hovers.Add(screen.Element("Hover" + k));
        return new Fixture { modes = modes, zombie = zombie, machine = machine, zombieLock = zombieLock, machineLock = machineLock, screen = screen };
    }

    [Theory]
    // solo unlocked, item 8 key, map before → map after, zombie open, machine-gun open
    [InlineData(0, 0, 0, 0, false, false)]     // fresh install: both closed, the map untouched
    [InlineData(5, 0, 0, 1, false, false)]     // the second map opens; the zombie mode stays as it was
    [InlineData(9, 0, 0, 2, false, false)]     // a map 0 chosen on the level screen comes back to 2
    [InlineData(15, 0, 0, 3, false, false)]    // one short of the zombie mode
    [InlineData(16, 0, 0, 4, true, false)]     // zombie mode and every map
    [InlineData(2, 8, 0, 4, false, true)]      // the machine gun opens its mode and every map
    [InlineData(9, 8, 0, 2, false, true)]      // the solo rule runs after the machine gun and lowers the map to 2
    [InlineData(0, 9, 0, 0, false, false)]     // the key holds another id: not owned
    [InlineData(3, 0, 3, 3, false, false)]     // below 4 the map index is left as it was
    public void Showing_the_screen_opens_what_the_player_has_earned(int solo, int item8Key, int mapBefore, int mapAfter, bool zombieOpen,
        bool machineOpen)
    {
        using var host = HeadlessHost.Start();
        var store = host.Runtime.Store;
        store.SetInt(PrefsKeys.UnlockedSolo, solo);
        store.SetInt(PrefsKeys.RobotId(8), item8Key);
        Preferences.For(store).Map = mapBefore;
        var f = Build(host);
        host.Step();

        f.screen.SetActive(true);

        Assert.Equal(mapAfter, Preferences.For(store).Map);
        Assert.Equal(zombieOpen, f.zombie.interactable);
        Assert.Equal(!zombieOpen, f.zombieLock.activeSelf);
        Assert.Equal(machineOpen, f.machine.interactable);
        Assert.Equal(!machineOpen, f.machineLock.activeSelf);
    }

    [Fact]
    public void The_screen_is_worked_out_again_each_time_it_is_shown()
    {
        using var host = HeadlessHost.Start();
        var store = host.Runtime.Store;
        store.SetInt(PrefsKeys.UnlockedSolo, 9);
        var f = Build(host);
        f.screen.SetActive(true);
        host.Step();
        Assert.Equal(2, Preferences.For(store).Map);

        // The level screen lowers the index when map 0 is chosen; the next visit raises it again.
        f.screen.SetActive(false);
        Preferences.For(store).Map = 0;
        store.SetInt(PrefsKeys.UnlockedSolo, 16);
        f.screen.SetActive(true);

        Assert.Equal(4, Preferences.For(store).Map);
        Assert.True(f.zombie.interactable);
    }

    [Fact]
    public void A_mode_button_stores_its_mode_moves_the_highlight_and_asks_for_one_interstitial()
    {
        using var host = HeadlessHost.Start();
        host.Scene.Create("Ads").AddComponent<AdsManager>();
        Preferences.For(host.Runtime.Store).Mode = GameMode.Solo;
        var f = Build(host);
        f.screen.SetActive(true);
        host.Step();
        Assert.True(f.modes.Hovers[1]!.activeSelf);    // the stored mode is highlighted on the first frame
        Assert.False(f.modes.Hovers[3]!.activeSelf);
        int before = ShopHost.Interstitials(host);

        f.modes.SetMode(GameMode.MachineGun);

        Assert.Equal(GameMode.MachineGun, Preferences.For(host.Runtime.Store).Mode);
        Assert.False(f.modes.Hovers[1]!.activeSelf);
        Assert.False(f.modes.Hovers[2]!.activeSelf);
        Assert.True(f.modes.Hovers[3]!.activeSelf);
        Assert.True(f.modes.Hovers[0]!.activeSelf);     // entry 0 belongs to no mode and is left alone
        Assert.Equal(1, ShopHost.Interstitials(host) - before);
    }

    [Theory]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(false, false, 0, 0)]
    public void A_marker_records_the_screens_the_player_reached(bool modeOne, bool modeTwo, int first, int second)
    {
        using var host = HeadlessHost.Start();
        var go = host.Scene.Create("Marker");
        go.SetActive(false);
        var marker = go.AddComponent<PlusPrefs>();
        marker.modeOne = modeOne;
        marker.modeTwo = modeTwo;
        Assert.Equal(0, host.Runtime.Store.GetInt(PrefsKeys.FirstModeUnlocked));   // nothing until shown

        go.SetActive(true);

        Assert.Equal(first, host.Runtime.Store.GetInt(PrefsKeys.FirstModeUnlocked));
        Assert.Equal(second, host.Runtime.Store.GetInt(PrefsKeys.SecondModeUnlocked));
    }
}
