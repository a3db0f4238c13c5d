using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>Switches <see cref="env"/> on at its first frame (scenery kept off while the scene is laid out).</summary>
public sealed class EnableEnv : Behaviour
{
    public GameObject? env;

    protected override void Start()
    {
        if (env is not null && env)
            env.SetActive(true);
    }
}
