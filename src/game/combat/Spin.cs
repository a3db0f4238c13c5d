using System.Numerics;
using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>Turns its object about the vertical and lets it bob a little, so a thing lying on the floor catches the eye.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 90f;

    /// <summary>Height of the bob, up and down from where it was placed.</summary>
    public float bob = 0.08f;

    Vector3 rest;

    protected override void Start() => rest = transform.localPosition;

    protected override void Update()
    {
        transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f), Space.World);
        if (bob != 0f)
            transform.localPosition = rest + new Vector3(0f, bob * MathF.Sin((float)Time.time * 2.2f), 0f);
    }
}
