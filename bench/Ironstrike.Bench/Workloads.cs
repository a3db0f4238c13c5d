using System.Collections;
using System.Numerics;
using Ironstrike.Engine;

namespace Ironstrike.Bench;

/// <summary>Moves and turns its object every frame, the commonest shape of game logic.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 velocity = new(1f, 0f, 0.5f);
    public float spin = 45f;

    protected override void Update()
    {
        transform.position += velocity * Time.deltaTime;
        transform.Rotate(new Vector3(0f, spin * Time.deltaTime, 0f));
    }
}

/// <summary>Integrates a velocity on the physics step.</summary>
internal sealed class Stepper : Behaviour
{
    public Vector3 velocity;

    protected override void FixedUpdate()
    {
        velocity += new Vector3(0f, -9.81f, 0f) * Time.deltaTime;
        if (transform.position.Y < 0f)
            velocity = -velocity * 0.5f;
        transform.position += velocity * Time.deltaTime;
    }
}

/// <summary>Follows another object after every frame, as cameras and labels do.</summary>
internal sealed class Follower : Behaviour
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target is not null)
            transform.position = MathX.Damp(transform.position, target.position, 8f, Time.deltaTime);
    }
}

/// <summary>A routine that waits on cached wait objects forever: a blink, then a frame.</summary>
internal sealed class Blinker : Behaviour
{
    static readonly WaitSeconds Pause = new(0.25f);
    public int blinks;

    protected override void Start() => StartRoutine(Loop());

    IEnumerator Loop()
    {
        while (true)
        {
            yield return Pause;
            blinks++;
            yield return null;
        }
    }
}

/// <summary>A delayed call that keeps repeating, as spawners and timers do.</summary>
internal sealed class Repeater : Behaviour
{
    public int ticks;

    protected override void Start() => InvokeRepeating(nameof(Tick), 0.1f, 0.1f);

    void Tick() => ticks++;
}

/// <summary>Spawns short-lived objects from a template and lets them destroy themselves.</summary>
internal sealed class Spawner : Behaviour
{
    public ObjectTemplate? template;
    public int perFrame = 10;

    protected override void Update()
    {
        for (int i = 0; i < perFrame; i++)
        {
            var go = Instantiate(template!, new Vector3(i, 0f, 0f), Quaternion.Identity);
            Destroy(go, 0.5f);
        }
    }
}
