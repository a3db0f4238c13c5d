/*
 * Loads every scene of the build list and checks which combat hooks its shooter-kit components
 * resolve to. Scenes supplies the names, so a scene added to the build list is tested without a
 * change here. A scene with kit components must give CombatHooks for each, and one without them
 * must hold no hooks service.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Game.Tests.Scenes;

public class SceneHooksTests
{
    /// <summary>Every scene of the build list, by name.</summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var e in GameScenes.BuildList())
            data.Add(e.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_that_holds_the_shooter_kit_plays_by_the_game_s_combat_rules(string scene)
    {
        using var host = GameHost.Start();
        var loaded = host.Load(scene);
        var kit = new List<Component>();
        // Adds the scene's components of one type to the shared list, inactive ones included, so
        // panels or characters switched off at load are checked too.
        void Collect<T>() where T : Component
        {
            var list = new List<T>();
            loaded.FindAll(list, includeInactive: true);
            kit.AddRange(list);
        }
        Collect<CharacterDamage>();
        Collect<BodyPart>();
        Collect<NpcAI>();
        Collect<FpsPlayer>();
        Collect<WeaponSet>();
        Collect<Weapon>();

        foreach (var c in kit)
            Assert.True(FpsHooks.Of(c) is CombatHooks, $"{c.GetType().Name} on '{c.gameObject.name}' in {scene} plays by the kit's own rules");
        // A scene with no part of the kit installs none of its hooks.
        if (kit.Count == 0)
            Assert.Null(loaded.GetService<FpsHooks>());
    }
}
