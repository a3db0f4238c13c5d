/*
 * Drives the player through scripted input and checks the outcome in movement, view, display and
 * damage. Tests set look, move or actions on the host, step it, and then read the player's state;
 * input set once can carry over into later steps, so the order of the calls matters. Players start
 * at yaw 0, facing -Z, inside the walled yard. Those tests that read the display create the player
 * with one, while the others leave it out.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Engine.Tests.Kits.Fps;

[Collection(nameof(FpsKitCollection))]
public class PlayerTests
{
    /// <summary>
    /// Gives back a running host that the caller must dispose, hence the using declaration in the
    /// tests. The before action runs ahead of the player's creation, so settings made there are in
    /// place when the player starts. The five steps let the player settle on the floor.
    /// </summary>
    static (HeadlessHost host, FpsPlayer player) Yard(GameObject? controlLayer = null, Action<HeadlessHost>? before = null)
    {
        var host = HeadlessHost.Start();
        before?.Invoke(host);
        FpsTestMap.Yard(host.Scene);
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(0f, 0.02f, 5f), 0f, [WeaponProfile.Rifle()], controlLayer, withDisplay: false);
        player.weaponSet!.SetAvailable(1, true);
        host.Steps(5);
        return (host, player);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, 0.6f)]
    [InlineData(0f, 0.6f)]     // a missing key reads 0: slow, but the view still turns
    [InlineData(0.3f, 1.11f)]
    [InlineData(1f, 2.3f)]
    [InlineData(25f, 2.3f)]
    public void Sensitivity_setting_maps_to_a_usable_multiplier(float slider, float multiplier)
    {
        // The expected values fit 0.6 + 1.7 * slider with the slider held to 0..1: 0.3 gives 0.6 +
        // 0.51 = 1.11, and 25 counts as 1, giving 2.3. NaN falls outside that rule and gives the
        // neutral 1.
        Assert.Equal(multiplier, FpsPlayer.SensitivityFromSetting(slider), 2);
    }

    [Fact]
    public void Look_follows_the_stored_sensitivity_and_invert_setting()
    {
        var (host, player) = Yard(before: h =>
        {
            h.Runtime.Store.SetFloat("cameraSensitivity", 1f);
            Ironstrike.Engine.Settings.SettingsService.Of(h.Runtime).Override(s => s.invertY = true);
        });
        using var _h = host;
        float yaw = player.yaw;
        host.Input.look = new Vector2(100f, 50f);
        host.Step();

        // Looking right lowers the yaw. The stored slider of 1 maps to 2.3, so 100 pixels turn the
        // view by 230 times the base degrees per pixel.
        Assert.Equal(yaw - 100f * FpsPlayer.BaseDegreesPerPixel * 2.3f, player.yaw, 2);
        Assert.True(player.pitch < 0f);   // inverted: mouse up looks down
    }

    [Fact]
    public void Without_its_control_layer_the_player_cannot_move_look_or_fire()
    {
        using var host = HeadlessHost.Start();
        var layer = host.Scene.Create("cf2");
        host.Scene.BeginBuild();
        FpsTestMap.Yard(host.Scene);
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(0f, 0.02f, 5f), 0f, [WeaponProfile.Rifle()], layer, withDisplay: false);
        player.weaponSet!.SetAvailable(1, true);
        host.Scene.EndBuild();
        host.Steps(5);
        // Only the layer object is switched off; the player itself stays active. The input below
        // still arrives but must have no effect.
        layer.SetActive(false);
        var start = player.transform.position;
        var w = player.weaponSet.currentWeapon!;

        host.Input.move = new Vector2(0f, 1f);
        host.Input.Press(InputAction.Fire);
        host.Input.look = new Vector2(300f, 0f);
        host.RunFor(0.5f);

        // Height is left out of the comparison, so settling on the floor does not count as moving.
        Assert.Equal(MathX.Flat(start), MathX.Flat(player.transform.position));
        Assert.Equal(w.profile.magazineSize, w.ammoInMagazine);
        Assert.Equal(0f, player.yaw, 3);

        layer.SetActive(true);
        // Move and fire stay set from before and now take effect without being pressed again. Look
        // is cleared so the player walks straight down -Z: half a second at 4.6 is up to 2.3
        // units, and more than 1 is asked for.
        host.Input.look = Vector2.Zero;
        host.RunFor(0.5f);
        Assert.True(start.Z - player.transform.position.Z > 1f);
        Assert.True(w.ammoInMagazine < w.profile.magazineSize);
    }

    [Theory]
    [InlineData(false, 4.6f)]
    [InlineData(true, 7.4f)]
    public void Walking_and_sprinting_reach_their_speeds_and_stop_at_walls(bool sprint, float speed)
    {
        var (host, player) = Yard();
        using var _h = host;
        host.Input.move = new Vector2(0f, 1f);
        host.Input.SetHeld(InputAction.Sprint, sprint);
        // Long enough to reach full speed but too short to reach the wall: even sprinting, 7.4 *
        // 0.5 = 3.7 units from z = 5 ends near z = 1.3.
        host.RunFor(0.5f);

        Assert.Equal(speed, player.speed, 1);

        // Straight on into the north wall (its face at z = -10): the player stops at it.
        host.RunFor(4f);
        // The player's centre stops its 0.35 radius short of the face, at z = -9.65. The range
        // allows -9.67 to -9.55, so it may neither sink into the wall nor halt well before it.
        Assert.InRange(player.transform.position.Z, -10f + 0.35f - 0.02f, -10f + 0.35f + 0.1f);
        host.Input.move = Vector2.Zero;
        host.RunFor(0.3f);
        Assert.Equal(0f, player.speed, 2);
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_lands_and_crouching_lowers_the_view()
    {
        var (host, player) = Yard();
        using var _h = host;
        float eye = player.head!.localPosition.Y;
        host.Input.Tap(InputAction.Jump);
        host.Step();
        float peak = 0f;
        // The condition also records the highest point of the jump. Asking for a peak above 0.5
        // keeps the run from ending while the player still stands on the ground before take-off.
        host.RunUntil(() =>
        {
            peak = Math.Max(peak, player.transform.position.Y);
            return player.isGrounded && player.transform.position.Y < 0.1f && peak > 0.5f;
        }, 2f);

        Assert.InRange(peak, 1.0f, 1.3f);
        Assert.True(player.isGrounded);

        host.Input.Press(InputAction.Crouch);
        host.RunFor(0.5f);
        Assert.True(player.isCrouching);
        Assert.True(player.head.localPosition.Y < eye - 0.5f);
    }

    [Fact]
    public void A_jump_pressed_just_before_landing_still_happens()
    {
        var (host, player) = Yard();
        using var _h = host;
        host.Input.Tap(InputAction.Jump);
        host.Step();
        // Fall back until just above the floor, then press again: the buffered press jumps on landing.
        host.RunUntil(() => player.transform.position.Y < 0.15f && !player.isGrounded, 2f);
        host.Input.Tap(InputAction.Jump);
        host.Step();
        float peak = 0f;
        // Never returns true, so the run lasts the full 0.8 s and the condition serves only to
        // sample the height.
        host.RunUntil(() =>
        {
            peak = Math.Max(peak, player.transform.position.Y);
            return false;
        }, 0.8f);

        Assert.True(peak > 0.5f, $"peak {peak}");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.2f)]      // a slow machine's frames
    [InlineData(1f / 3f)]   // the longest frame the clock lets through
    public void The_landing_dip_settles_back_to_eye_height_at_any_frame_rate(float frame)
    {
        var (host, player) = Yard();
        using var _h = host;
        // Lifts the player to 4 units so that it falls and lands within the loop.
        player.transform.position = new Vector3(0f, 4f, 5f);
        float low = float.MaxValue, high = float.MinValue;
        for (float t = 0f; t < 4f; t += frame)
        {
            host.Step(frame);
            // Only frames on the ground are measured, since the dip belongs to the landing and not
            // to the fall.
            if (player.isGrounded)
            {
                low = Math.Min(low, player.head!.localPosition.Y);
                high = Math.Max(high, player.head.localPosition.Y);
            }
        }
        // A long frame must not make the dip overshoot: the eye may drop less than 0.5 and rise
        // less than 0.3 around eye height. The check after it asks for rest at the end, to two
        // decimals.
        Assert.True(low > player.eyeHeight - 0.5f && high < player.eyeHeight + 0.3f, $"eye between {low} and {high} after landing");
        Assert.Equal(player.eyeHeight, player.head!.localPosition.Y, 2);
    }

    [Theory]
    [InlineData(0f, -5f, "front")]   // the player faces -Z
    [InlineData(0f, 5f, "back")]
    [InlineData(-5f, 0f, "left")]
    [InlineData(5f, 0f, "right")]
    public void The_display_shows_where_a_hit_came_from(float dx, float dz, string side)
    {
        using var host = HeadlessHost.Start();
        FpsTestMap.Yard(host.Scene);
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(0f, 0.02f, 0f), 0f, [WeaponProfile.Rifle()]);
        host.Steps(3);
        var hud = player.playerDisplay!.GetComponent<FpsHud>()!;

        // The second argument is where the hit came from, not its direction of travel: (0, 1, -5)
        // lies ahead of a player at the origin and lights the front mark.
        player.ApplyDamage(5f, new Vector3(dx, 1f, dz));
        host.Step();

        var marks = new Dictionary<string, float>
        {
            ["front"] = hud.hitFront!.color.a,
            ["back"] = hud.hitBack!.color.a,
            ["left"] = hud.hitLeft!.color.a,
            ["right"] = hud.hitRight!.color.a,
        };
        Assert.True(marks[side] > 0.5f);
        foreach (var (name, alpha) in marks)
            if (name != side)
                Assert.Equal(0f, alpha, 3);
        host.RunFor(1f);
        // Alphas are not negative, so a sum of 0 means the four marks have faded out within the
        // second.
        Assert.Equal(0f, hud.hitFront!.color.a + hud.hitBack!.color.a + hud.hitLeft!.color.a + hud.hitRight!.color.a, 3);
    }

    [Fact]
    public void The_display_reads_the_magazine_and_the_spare_rounds_and_health_as_they_change()
    {
        using var host = HeadlessHost.Start();
        FpsTestMap.Yard(host.Scene);
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(0f, 0.02f, 0f), 0f, [WeaponProfile.Rifle()]);
        host.Steps(3);
        var hud = player.playerDisplay!.GetComponent<FpsHud>()!;
        var w = player.weaponSet!.currentWeapon!;
        // Counts inside the table made up front, at its edges, and past it.
        foreach (var (mag, reserve, hp) in new[] { (30, 90, 100f), (29, 90, 87.2f), (0, 0, 1f), (999, 1000, 999f), (7, 12345, 1000f) })
        {
            // The values are written straight to the fields, so the display has to pick them up in
            // the next step by itself.
            w.ammoInMagazine = mag;
            w.reserveAmmo = reserve;
            player.hitPoints = hp;
            host.Step();
            Assert.Equal(mag.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.ammoText!.text);
            Assert.Equal("/ " + reserve.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.reserveText!.text);
            // Health is rounded up: 87.2 shows as 88, so a living player with a fraction left
            // never reads a lower whole number.
            Assert.Equal(((int)MathF.Ceiling(hp)).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.healthText!.text);
        }
    }

    [Fact]
    public void A_stopped_game_releases_the_mouse_and_freezes_the_view()
    {
        var (host, player) = Yard();
        using var _h = host;
        host.Step();
        Assert.True(host.Input.cursorLocked);

        host.Runtime.Time.timeScale = 0f;
        host.Input.look = new Vector2(200f, 0f);
        // The host still steps at time scale 0, so the cursor is released in this frame while the
        // 200 pixels of look turn nothing.
        host.Step();

        Assert.False(host.Input.cursorLocked);
        Assert.Equal(0f, player.yaw, 3);
        host.Runtime.Time.timeScale = 1f;
        host.Step();
        Assert.True(host.Input.cursorLocked);
    }

    [Fact]
    public void The_player_dies_below_1_and_takes_no_more_damage()
    {
        var (host, player) = Yard();
        using var _h = host;
        int deaths = 0;
        player.Died += _ => deaths++;

        Assert.True(player.ApplyDamage(99f, Vector3.Zero));   // 1 left: alive
        Assert.False(player.IsDead);
        // 1 - 0.6 leaves 0.4, which is above zero but below 1, and that already counts as dead.
        // The hit itself is still accepted; the next one is refused.
        Assert.True(player.ApplyDamage(0.6f, Vector3.Zero));
        Assert.True(player.IsDead);
        Assert.False(player.ApplyDamage(10f, Vector3.Zero));
        host.RunFor(1f);

        // Counted after the refused hit and a further second, so neither may raise Died again.
        Assert.Equal(1, deaths);
        Assert.True(player.head!.localPosition.Y < 0.5f);   // the view fell
        Assert.False(player.weaponSet!.currentWeapon!.gameObject.activeSelf);
    }
}
