using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Spins the machine gun's barrels while it fires: every fire call turns them by one frame's worth
/// and pauses the weapon's animation for that frame; after the frame the animation resumes.
/// </summary>
public sealed class Rotator : Behaviour
{
    static Rotator()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The most recently started rotator.</summary>
    public static Rotator? instance;

    /// <summary>Leaves <see cref="instance"/> empty once this one is gone.</summary>
    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    /// <summary>Degrees per second per unit of speed, around the object's own axes.</summary>
    public Vector3 direction = new(0f, 0f, 1f);

    public float speed = 900f;

    /// <summary>The object whose animator is paused while the barrels spin.</summary>
    public GameObject? parent;

    protected override void Start() => SceneSingleton.Claim(ref instance, this);

    public void Rotate()
    {
        Log.Info("Rotating Barrels");
        transform.Rotate(direction * speed * Time.deltaTime, Space.Self);
        var animator = ParentAnimator();
        if (animator is not null)
            animator.enabled = false;
    }

    protected override void LateUpdate()
    {
        var animator = ParentAnimator();
        if (animator is not null)
            animator.enabled = true;
    }

    Animator? ParentAnimator() => parent is not null && parent ? parent.GetComponent<Animator>() : null;
}
