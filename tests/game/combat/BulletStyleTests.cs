using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

public class BulletStyleTests
{
    // The game's player with its bullet styles: which looks are on, and the colour its own shots leave in.
    [Theory]
    [InlineData(null, 0, 0)]      // never written: the first style
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(5, 0, -1)]        // beyond the five: the tracers keep the look they had, the flashes show none
    [InlineData(-1, 0, -1)]
    public void The_stored_bullet_style_picks_the_players_tracer_and_flash(int? style, int tracer, int flash)
    {
        using var f = new CombatFixture(GameMode.Solo);
        if (style is { } s)
            f.Store.SetInt(PrefsKeys.BulletID, s);
        var player = GameWeapons.CreatePlayer(f.Scene, new Vector3(0f, 0f, 5f), 0f);
        var set = player.weaponSet!;
        set.SetAvailable(1, true);
        f.host.Step();

        var looks = player.head!.Find("BulletColours")!.GetComponent<ChangeBulletColor>()!.bulletParticle;
        var flashes = player.head.Find("BulletParticles")!.GetComponent<PlayerParticleID>()!.particles;
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == tracer), looks.Select(l => l.activeSelf));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == flash), flashes.Select(l => l.activeSelf));

        // The shot itself: the tracer and the flash the presentation draws.
        Assert.True(set.currentWeapon!.Fire());
        var effects = new List<Effect>();
        f.Scene.FindAll(effects);
        var drawnTracer = effects.Single(e => e.kind == EffectKind.Tracer && e.isActiveAndEnabled);
        var drawnFlash = effects.Single(e => e.kind == EffectKind.MuzzleFlash && e.isActiveAndEnabled);
        Assert.Equal(GameWeapons.TracerColours[tracer], drawnTracer.color);
        Assert.Equal(flash < 0 ? Color.Hex("#FFD36B") : GameWeapons.FlashColours[flash], drawnFlash.color);
    }
}
