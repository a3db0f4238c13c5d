/*
 * Finds component classes that keep a static reference to themselves and checks how that reference
 * changes as objects are made and destroyed. SingletonTypes scans the game and engine assemblies
 * by reflection with the help of Field, and Singletons turns the result into theory rows. The
 * theory then looks the type up again by name, adds it to objects in a headless host and reads the
 * static field after stepping frames. Two name lists mark the types that follow different rules.
 */
using System.Reflection;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Game.Tests;

/// <summary>Every class-wide <c>instance</c> / <c>Instance</c> reference of a component, found in the game's and engine's code.</summary>
public class SceneSingletonTests
{
    /// <summary>
    /// Rows carry full type names instead of Type objects, and the test resolves them again through
    /// the same scan.
    /// </summary>
    public static TheoryData<string> Singletons()
    {
        var data = new TheoryData<string>();
        foreach (var t in SingletonTypes())
            data.Add(t.FullName!);
        return data;
    }

    /// <summary>
    /// Abstract components are left out because the theory has to add each type to an object.
    /// </summary>
    static IEnumerable<Type> SingletonTypes()
    {
        foreach (var asm in new[] { typeof(GameSetup).Assembly, typeof(Component).Assembly })
            foreach (var t in asm.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && Field(t) is not null)
                    yield return t;
    }

    /// <summary>
    /// DeclaredOnly and the exact type comparison keep out a field inherited from a base class or
    /// one that refers to some other type.
    /// </summary>
    static FieldInfo? Field(Type t) =>
        t.GetField("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly) is { } f && f.FieldType == t ? f
        : t.GetField("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly) is { } g && g.FieldType == t ? g
        : null;

    /// <summary>
    /// For these types a second component leaves the reference with the first, so the theory swaps
    /// winner and loser.
    /// </summary>
    static readonly string[] FirstStays = ["AdsManager"];

    /// <summary>
    /// For these types adding the component does not set the reference; reading the static Instance
    /// property creates the object that holds it.
    /// </summary>
    static readonly string[] MadeOnFirstUse = ["AppOpenAd1"];

    /// <summary>
    /// Guards the discovery itself: a renamed or retyped field would otherwise just drop its row
    /// from the theory, and nothing would fail.
    /// </summary>
    [Fact]
    public void The_references_the_scenes_rely_on_are_all_found()
    {
        var names = SingletonTypes().Select(t => t.Name).ToHashSet();
        foreach (var expected in new[] { "GameManager", "MainPanel", "RobotSelection", "Spawner", "EnemySpawner", "LevelStats", "Rotator", "AdsManager" })
            Assert.Contains(expected, names);
    }

    [Theory]
    [MemberData(nameof(Singletons))]
    public void The_reference_names_the_last_one_made_and_never_outlives_its_object(string typeName)
    {
        var type = SingletonTypes().Single(t => t.FullName == typeName);
        var field = Field(type)!;
        // The type is known only at run time, so the generic AddComponent is closed over it by
        // reflection.
        var add = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent))!.MakeGenericMethod(type);
        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = r => GameSetup.Install(r, null) });
        // The value is read afresh on each call and typed as object, so Assert.Null asks for a
        // real null reference, not merely a destroyed component.
        object? Current() => field.GetValue(null);

        if (MadeOnFirstUse.Contains(type.Name))
        {
            // The app-open controller is made by its first caller, not by the scenes that carry one.
            add.Invoke(host.Scene.Create("Carrier"), null);
            host.Steps(2);
            Assert.Null(Current());
            var made = (Component)type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            Assert.Same(made, Current());
            EngineObject.Destroy(made.gameObject);
            host.Step();
            Assert.Null(Current());
            return;
        }
        var first = (Component)add.Invoke(host.Scene.Create("First"), null)!;
        host.Steps(2);
        Assert.Same(first, Current());
        var second = (Component)add.Invoke(host.Scene.Create("Second"), null)!;
        host.Steps(2);
        // The advertising manager outlives every scene, and a second one never replaces the first.
        bool firstStays = FirstStays.Contains(type.Name);
        var (winner, loser) = firstStays ? (first, second) : (second, first);
        Assert.Same(winner, Current());

        // The one that lost the reference goes: the winner keeps it.
        EngineObject.Destroy(loser.gameObject);
        host.Step();
        // Fails if a component clears the reference on its way out without checking that it still
        // points to itself.
        Assert.Same(winner, Current());
        EngineObject.Destroy(winner.gameObject);
        host.Step();
        Assert.Null(Current());
    }
}
