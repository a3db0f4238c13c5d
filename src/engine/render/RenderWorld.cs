namespace Ironstrike.Engine.Render;

/// <summary>
/// Everything the host draws in 3D, kept current by the components themselves as they are enabled and
/// disabled, so the host never walks the scene each frame. One per runtime.
/// </summary>
public sealed class RenderWorld
{
    public readonly RegisteredList<MeshRenderer> renderers = new();
    public readonly RegisteredList<Camera> cameras = new();
    public readonly RegisteredList<Light> lights = new();
    public readonly RegisteredList<Effect> effects = new();
    public readonly RegisteredList<Animator> animators = new();

    /// <summary>The render registry of a runtime, made on first use.</summary>
    public static RenderWorld Of(Runtime runtime)
    {
        var w = runtime.GetService<RenderWorld>();
        if (w is null)
        {
            w = new RenderWorld();
            runtime.SetService(w);
        }
        return w;
    }

    /// <summary>The enabled camera flagged main; otherwise any enabled camera; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.isMain)
                    return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>The scene's light; null means the host's default sun.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;
}
