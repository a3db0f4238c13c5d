using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Desktop;

/// <summary>
/// The pictures of the active scene, hidden ones too (a kill badge, the win panel's stars), handed
/// out one at a time so the UI can make their textures a frame at a time from the scene's start,
/// before any of them is first shown. A new scene starts the list over.
/// </summary>
public sealed class PicturesAhead
{
    readonly List<Image> images = new(256);
    Scene? scene;
    int next;

    /// <summary>The scene the list was taken from.</summary>
    public Scene? Scene => scene;

    /// <summary>The next picture of <paramref name="active"/> not handed out yet; false when every one was.</summary>
    public bool TryNext(Scene? active, out Picture picture)
    {
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            next = 0;
            images.Clear();
            active?.FindAll(images, includeInactive: true);
        }
        while (next < images.Count)
        {
            var p = images[next++].picture;
            if (p is not null)
            {
                picture = p;
                return true;
            }
        }
        // Nothing is held past the scene's start.
        images.Clear();
        next = 0;
        picture = null!;
        return false;
    }
}
