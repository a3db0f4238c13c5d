/*
 * Checks the settings panel in the menu, the settings it changes in a running mission, and the key
 * binding table on its own. OpenSettings builds a SettingsService, installs it as the host starts
 * and opens the panel, while MissionOnMap starts a mission with or without such a service. Panel
 * tests click a control, then compare settings.Current with the file loaded afresh from disk. Auto
 * fire is the exception, as its switch writes to the progress store. Whoever receives a host from
 * either helper has to dispose of it.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

public class SettingsScreenTests
{
    /// <summary>
    /// Gives each call a folder of its own, so tests running side by side cannot read each other's
    /// settings. Only the folder is created here; the file appears once settings are saved.
    /// </summary>
    static string TempSettingsFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ironstrike-panel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, SettingsFile.FileName);
    }

    /// <summary>
    /// Order matters: the service is installed during setup, and the profile is written before the
    /// menu loads so that the menu opens for a returning player with SettingsButton in reach. The
    /// settings object starts from its defaults, which the tests count on.
    /// </summary>
    static (HeadlessHost host, SettingsService settings) OpenSettings(string? path = null)
    {
        var settings = new SettingsService(new PlayerSettings(), path, new Log());
        var host = Scenes.GameHost.Start(setup: rt => settings.Install(rt));
        Menu.WithProfile(host.Runtime.Store);
        host.Load("MainMenu");
        host.Step();
        UiTestDriver.Click(host, "SettingsButton");
        return (host, settings);
    }

    /// <summary>Level 1 of the first map, as a player starts it from the menu.</summary>
    public static HeadlessHost MissionOnMap(SettingsService? settings = null)
    {
        // Mode and level go into the store during setup, before GamePlay1 loads, so they are there
        // when the mission starts. CurrentLevel counts from 0. Without a settings argument that
        // install is simply skipped.
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = r =>
            {
                settings?.Install(r);
                GameSetup.Install(r, null);
                Preferences.For(r.Store).Mode = GameMode.Solo;
                r.Store.SetInt(PrefsKeys.CurrentLevel, 0);
            },
        });
        host.Load("GamePlay1");
        host.Step();
        return host;
    }

    static void Press(HeadlessHost host, InputAction action)
    {
        // A tap is only queued until a frame runs, so the step is what delivers it to the game.
        host.Input.Tap(action);
        host.Step();
    }

    [Fact]
    public void Each_control_applies_at_once_and_is_written_to_the_settings_file()
    {
        string path = TempSettingsFile();
        var (host, settings) = OpenSettings(path);
        // The host came out of a tuple, so this extra variable exists only to dispose of it when
        // the test ends.
        using var _ = host;

        // Choice rows step with their arrows.
        (string tab, string button, Func<PlayerSettings, object> read, object expected)[] steps =
        [
            ("TabControls", "InvertYNext", s => s.invertY, true),
            ("TabDisplay", "WindowModeNext", s => s.fullscreen, true),
            ("TabDisplay", "VsyncNext", s => s.vsync, false),
            ("TabDisplay", "FpsCapNext", s => s.fpsCap, 120),
            ("TabDisplay", "QualityNext", s => s.quality, GraphicsQuality.Low),
            ("TabDisplay", "ShowFpsNext", s => s.showFps, true),
            ("TabHUD", "CrosshairStyleNext", s => s.crosshairStyle, CrosshairStyle.Dot),
            ("TabHUD", "CrosshairColorPrev", s => s.crosshairColor, "#FF5CF0"),
        ];
        // The same read function is applied to the live settings and to a fresh load of the file,
        // so a control that changes one but not the other fails. Each expected value is one arrow
        // click away from the default.
        foreach (var (tab, button, read, expected) in steps)
        {
            UiTestDriver.Click(host, tab);
            UiTestDriver.Click(host, button);
            Assert.Equal(expected, read(settings.Current));
            Assert.Equal(expected, read(SettingsFile.Load(path, new Log())));
        }

        // Sliders follow the pointer.
        UiTestDriver.Click(host, "TabControls");
        var fov = UiTestDriver.Find<Slider>(host.Scene, "FieldOfView")!;
        var r = fov.GetComponent<UiRect>()!.rect;
        // Clicking the far right end of the slider asks for its maximum, 110 degrees.
        UiTestDriver.ClickAt(host, new System.Numerics.Vector2(r.xMax, r.center.Y));
        Assert.Equal(PlayerSettings.MaxFieldOfView, settings.Current.fieldOfView);
        UiTestDriver.Click(host, "TabHUD");
        var hud = UiTestDriver.Find<Slider>(host.Scene, "HudScale")!;
        r = hud.GetComponent<UiRect>()!.rect;
        // The left end gives the minimum, 75. The setting is a percentage, so the interface scale
        // becomes 0.75.
        UiTestDriver.ClickAt(host, new System.Numerics.Vector2(r.x, r.center.Y));
        Assert.Equal(75, settings.Current.hudScale);
        Assert.Equal(0.75f, UiSystem.Of(host.Runtime).HudScale, 3);

        var back = SettingsFile.Load(path, new Log());
        Assert.Equal((110, 75), (back.fieldOfView, back.hudScale));
        // None of it went into the progress store.
        Assert.False(host.Runtime.Store.HasKey("fieldOfView"));
        Assert.False(host.Runtime.Store.HasKey("hudScale"));
    }

    [Fact]
    public void The_auto_fire_switch_is_on_until_turned_off_and_writes_the_key_the_camera_reads()
    {
        var (host, _) = OpenSettings();
        using var _h = host;
        var store = host.Runtime.Store;
        // Looks the label up on every call, so it reads what is on screen at that moment, also
        // after the panel was closed and reopened.
        string Shown() => host.Scene.Find("AutoFireRow")!.transform.Find("Value")!.GetComponent<Text>()!.text;

        UiTestDriver.Click(host, "TabControls");
        Assert.Equal("On", Shown());
        // On is the state with no key stored: merely showing the panel must not write one. Once
        // written, 1 means off and 0 means on.
        Assert.False(store.HasKey(PrefsKeys.AutoShoot));

        UiTestDriver.Click(host, "AutoFireNext");
        Assert.Equal(("Off", 1), (Shown(), store.GetInt(PrefsKeys.AutoShoot, 0)));

        // Shown as stored when the panel opens again.
        UiTestDriver.Click(host, "SettingClose");
        UiTestDriver.Click(host, "SettingsButton");
        UiTestDriver.Click(host, "TabControls");
        Assert.Equal("Off", Shown());

        UiTestDriver.Click(host, "AutoFirePrev");
        // The fallback is -1 rather than 0, so a missing key cannot pass for a stored 0.
        Assert.Equal(("On", 0), (Shown(), store.GetInt(PrefsKeys.AutoShoot, -1)));
    }

    [Fact]
    public void The_player_in_a_mission_aims_auto_fire_from_the_camera_with_every_weapon()
    {
        using var host = MissionOnMap();
        var player = host.Scene.FindFirst<FpsPlayer>(includeInactive: true)!;
        // The component is looked for on the player's head object, and must share the player's own
        // weapon set rather than hold another.
        var auto = player.head!.GetComponent<Ironstrike.Game.Combat.AutoShoot>();

        Assert.NotNull(auto);
        Assert.Same(player.weaponSet, auto.playerWeapons);
    }

    [Fact]
    public void The_view_settings_reach_a_player_in_play_without_a_restart()
    {
        var settings = new SettingsService(new PlayerSettings(), null, new Log());
        using var host = MissionOnMap(settings);
        UiTestDriver.Click(host, "OkBtn");
        host.RunFor(2f);
        var player = host.Scene.FindFirst<FpsPlayer>()!;
        // Fixes the starting value at 75, so that the 100 read later can only come from the
        // change.
        Assert.Equal(75f, player.playerCamera!.fieldOfView);

        // No frame is run between this call and the checks, so the new values must reach the
        // player within Change itself. The flags name the groups being changed: View and Aim.
        settings.Change(SettingsChange.View | SettingsChange.Aim, s =>
        {
            s.fieldOfView = 100;
            s.invertY = true;
            s.aimSensitivity = 0.5f;
        });

        Assert.Equal(100f, player.playerCamera.fieldOfView);
        Assert.True(player.invertY);
        Assert.Equal(0.5f, player.aimSensitivity);
    }

    [Fact]
    public void A_slot_takes_the_next_key_a_taken_key_swaps_visibly_a_reserved_key_is_refused_and_reset_restores()
    {
        string path = TempSettingsFile();
        var (host, settings) = OpenSettings(path);
        using var _ = host;
        UiTestDriver.Click(host, "TabKeys");
        var panel = host.Scene.FindFirst<SettingsPanel>()!;

        // Jump to J.
        UiTestDriver.Click(host, "BindJump0");
        // The button name ends in the slot number, counted from 0, and Waiting holds the action
        // and slot that will receive the next key.
        Assert.Equal((BindAction.Jump, 0), panel.Waiting);
        // Sets the key for the coming frame. The panel picks it up during the step and stops
        // waiting.
        host.Input.keyPressed = "J";
        host.Step();
        Assert.Null(panel.Waiting);
        Assert.Equal("J", settings.Current.keys.Get(BindAction.Jump, 0));
        Assert.Equal("J", SettingsFile.Load(path, new Log()).keys.Get(BindAction.Jump, 0));

        // R belongs to Reload: Jump takes it and Reload gets J, and the line says so.
        UiTestDriver.Click(host, "BindJump0");
        host.Input.keyPressed = "R";
        host.Step();
        Assert.Equal("R", settings.Current.keys.Get(BindAction.Jump, 0));
        Assert.Equal("J", settings.Current.keys.Get(BindAction.Reload, 0));
        Assert.Equal("R now drives Jump; Reload takes J", panel.keyMessage!.text);
        // The click was on Jump's slot, yet Reload's label must be redrawn too, because the swap
        // changed both.
        Assert.Equal("J", panel.slotLabels[(BindAction.Reload, 0)].text);

        // F12 is the screenshot key: refused, nothing moves.
        UiTestDriver.Click(host, "BindJump1");
        host.Input.keyPressed = "F12";
        host.Step();
        Assert.Equal("", settings.Current.keys.Get(BindAction.Jump, 1));
        Assert.Contains("cannot be bound", panel.keyMessage.text, StringComparison.Ordinal);

        // Esc while waiting keeps the old key and leaves the panel open.
        UiTestDriver.Click(host, "BindSprint0");
        Press(host, InputAction.Cancel);
        Assert.Null(panel.Waiting);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal("LeftShift", settings.Current.keys.Get(BindAction.Sprint, 0));

        UiTestDriver.Click(host, "ResetKeys");
        Assert.True(settings.Current.keys.IsDefault());
        Assert.True(SettingsFile.Load(path, new Log()).keys.IsDefault());
    }

    [Fact]
    public void Rebinding_never_leaves_one_key_on_two_actions()
    {
        // The moves run one after another on the same table, so each starts from what the earlier
        // swaps left behind.
        var keys = new KeyBindings();
        (BindAction action, int slot, string key)[] moves =
        [
            (BindAction.Fire, 1, "Space"), (BindAction.Jump, 0, "MouseLeft"), (BindAction.MoveForward, 1, "W"), (BindAction.Weapon1, 0, "Two"),
            (BindAction.Crouch, 0, "LeftShift"),
        ];
        foreach (var (a, s, k) in moves)
        {
            Assert.True(keys.Rebind(a, s, k).accepted);
            // A new set for each move: every filled slot of every action is added once, and Add
            // returns false as soon as a key turns up twice. Empty slots are passed over, since
            // several may be empty at once.
            var seen = new HashSet<string>();
            foreach (var act in KeyBindings.Actions)
                for (int slot = 0; slot < KeyBindings.Slots; slot++)
                    if (keys.Get(act, slot) is { Length: > 0 } name)
                        Assert.True(seen.Add(name), $"{name} drives two actions after binding {k}");
        }
        // Asking for W in slot 1 while slot 0 of the same action held it makes the two slots trade
        // keys, so Up ends in slot 0 and neither key is lost.
        Assert.Equal("W", keys.Get(BindAction.MoveForward, 1));
        Assert.Equal("Up", keys.Get(BindAction.MoveForward, 0));
    }
}
