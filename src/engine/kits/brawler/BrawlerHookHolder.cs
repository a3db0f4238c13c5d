namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>Keeps a scene's hooks in force while the scene lives; the hooks go with the scene.</summary>
public sealed class BrawlerHookHolder : Component
{
    public BrawlerHooks? hooks;

    protected internal override void Awake()
    {
        if (hooks is not null)
            runtime.SetService(hooks);
    }

    protected internal override void OnDestroy()
    {
        if (hooks is not null && ReferenceEquals(runtime.GetService<BrawlerHooks>(), hooks))
            runtime.SetService<BrawlerHooks>(null!);
    }
}
