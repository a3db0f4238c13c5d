/*
 * Breaks simple props apart with FractureExplosion in a headless world and checks the number of
 * pieces, their flight and lifetime, the fixed pool and the handling of input with nothing to
 * break. Prop and Floor build the scene; the tests then fetch the scene's kit, set it up before
 * the first step, call Explode and read the counts or the pieces' positions.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fracture;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Tests.Kits.Fracture;

public class FractureExplosionTests
{
    /// <summary>
    /// Gives each size its own child with a renderer, which is what gets broken. The collider on
    /// the root stays a unit cube whatever the sizes are.
    /// </summary>
    static GameObject Prop(HeadlessHost host, Vector3 at, params Vector3[] boxSizes)
    {
        var go = host.Scene.Create("Prop");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = Vector3.One;
        for (int i = 0; i < boxSizes.Length; i++)
        {
            var part = go.CreateChild("Part" + i);
            var r = part.AddComponent<MeshRenderer>();
            r.meshScale = boxSizes[i];
            r.material = new Material(Color.Hex("#8A6A42"));
        }
        return go;
    }

    static void Floor(HeadlessHost host)
    {
        // One unit thick and centred at -0.5, so its top lies at y = 0, the height the resting
        // pieces are measured from.
        var floor = host.Scene.Create("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
    }

    /// <summary>
    /// The count is parts times perAxis cubed: 2 parts cut 2 a side give 2 * 8 = 16.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 8)]    // one cube, 2 a side: eight pieces
    [InlineData(2, 2, 16)]   // every primitive breaks
    [InlineData(1, 3, 27)]
    public void Explode_breaks_every_primitive_and_switches_the_object_off(int parts, int perAxis, int expected)
    {
        using var host = HeadlessHost.Start();
        Floor(host);
        var sizes = new Vector3[parts];
        Array.Fill(sizes, Vector3.One);
        var prop = Prop(host, new Vector3(0f, 0.5f, 0f), sizes);
        var kit = FractureExplosion.Of(host.Scene);
        kit.piecesPerAxis = perAxis;
        host.Step();

        int thrown = kit.Explode(prop);

        Assert.Equal(expected, thrown);
        Assert.Equal(expected, kit.LiveCount);
        Assert.False(prop.activeSelf);
        // Asking the scene again must return the same kit, not add a second one with its own pool.
        Assert.Same(kit, FractureExplosion.Of(host.Scene));
    }

    [Fact]
    public void Pieces_fly_out_fall_to_the_floor_and_are_taken_back_after_their_lifetime()
    {
        using var host = HeadlessHost.Start();
        Floor(host);
        var prop = Prop(host, new Vector3(0f, 1f, 0f), new Vector3(2f));
        var kit = FractureExplosion.Of(host.Scene);
        host.Step();
        kit.Explode(prop);
        // The pieces are gathered while they are live, so the same ones can still be checked after
        // they have been taken back.
        var pieces = new List<MeshRenderer>();
        kit.gameObject.GetComponentsInChildren(pieces);

        host.RunFor(0.4f);
        // The distance is |x| + |z| of the farthest piece. In a cube of side 2 cut in two a side,
        // the piece centres start at 0.5 + 0.5 = 1, so passing 1.5 takes real movement.
        float spread = 0f;
        foreach (var p in pieces)
            spread = MathF.Max(spread, MathF.Abs(p.transform.position.X) + MathF.Abs(p.transform.position.Z));
        Assert.True(spread > 1.5f, $"pieces stayed together ({spread})");

        host.RunFor(2.5f);
        foreach (var p in pieces)
        {
            // Resting on the floor: never through it, and no longer up in the air.
            Assert.InRange(p.transform.position.Y, 0f, 1.2f);
        }

        // This brings the time since the explosion to 4.4 s, by which every piece must be switched
        // off.
        host.RunFor(1.5f);
        Assert.Equal(0, kit.LiveCount);
        Assert.All(pieces, p => Assert.False(p.gameObject.activeSelf));
    }

    [Fact]
    public void A_full_pool_takes_back_its_oldest_pieces_and_never_grows()
    {
        using var host = HeadlessHost.Start();
        var kit = FractureExplosion.Of(host.Scene);
        kit.poolSize = 10;
        host.Step();
        // Read after the first step and compared later, so the test does not depend on how
        // poolSize is turned into a capacity.
        int capacity = kit.Capacity;
        var first = Prop(host, Vector3.Zero, Vector3.One);
        kit.Explode(first);
        host.RunFor(0.5f);

        // Each cube needs 8 pieces. With room for ten, the first leaves 2 free, so the second must
        // take back 6 of the oldest to throw all 8.
        var second = Prop(host, new Vector3(5f, 0f, 0f), Vector3.One);
        int thrown = kit.Explode(second);

        Assert.Equal(8, thrown);
        Assert.Equal(capacity, kit.LiveCount);
        Assert.Equal(capacity, kit.Capacity);
    }

    [Fact]
    public void Nothing_to_break_is_logged_and_harmless()
    {
        using var host = HeadlessHost.Start();
        var kit = FractureExplosion.Of(host.Scene);
        var bare = host.Scene.Create("Bare");
        host.Step();

        // Null and an object without renderers both return 0 and log a line each, yet the bare
        // object is still switched off.
        Assert.Equal(0, kit.Explode(null));
        Assert.Equal(0, kit.Explode(bare));
        Assert.False(bare.activeSelf);
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("FractureExplosion", StringComparison.Ordinal)));
    }
}
