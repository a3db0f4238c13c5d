/*
 * Checks that PicturesAhead hands out a scene's pictures one per call, remembers which scene it
 * has gone through, and starts over when given another. The test drains two headless scenes in
 * turn and then passes null, which must yield nothing.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;

namespace Ironstrike.Desktop.Tests;

[Collection(GameStaticsCollection.Name)]
public class PicturesAheadTests
{
    /// <summary>
    /// Ends only when TryNext returns false, so a walker that kept repeating pictures would never
    /// leave this loop.
    /// </summary>
    static List<Picture> Drain(PicturesAhead ahead, Scene? scene)
    {
        var got = new List<Picture>();
        while (ahead.TryNext(scene, out var p))
            got.Add(p);
        return got;
    }

    [Fact]
    public void Every_picture_of_a_scene_is_handed_out_once_hidden_ones_too_and_a_new_scene_starts_over()
    {
        using var host = HeadlessHost.Start();
        var shown = new Picture("Shown", 8, 8);
        var shield = new Picture("Shield", 8, 8);
        var star = new Picture("Star", 4, 4);
        var root = host.Scene.Create("Canvas");
        root.Image("Logo", shown);
        // An image without a picture is passed over, so it has no entry in the expected list.
        root.Image("Plain");
        // A badge under a parent that is switched off until the first kill.
        var badge = root.Element("Badge", active: false);
        badge.Image("Shield", shield);
        badge.Image("Star", star);

        var ahead = new PicturesAhead();
        Assert.Equal([shown, shield, star], Drain(ahead, host.Scene));
        // Once through, the same scene gives nothing more.
        Assert.False(ahead.TryNext(host.Scene, out _));
        Assert.Same(host.Scene, ahead.Scene);

        using var next = HeadlessHost.Start();
        var other = new Picture("Other", 8, 8);
        next.Scene.Create("Canvas").Image("Medal", other);
        Assert.Equal([other], Drain(ahead, next.Scene));
        Assert.Empty(Drain(ahead, null));
    }
}
