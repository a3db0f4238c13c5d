using System.Numerics;
using Ironstrike.Engine;

namespace Ironstrike.Game.Menus;

/// <summary>Keeps a menu figure alive: a slow breath and a turn to and fro around where it stands.</summary>
public sealed class MenuFigureIdle : Behaviour
{
    public float swayDegrees = 12f;
    public float period = 5f;
    public float phase;

    float baseYaw;
    Vector3 basePosition;

    protected override void Start()
    {
        baseYaw = transform.localEulerAngles.Y;
        basePosition = transform.localPosition;
    }

    protected override void Update()
    {
        float t = (float)Time.time / MathF.Max(0.1f, period) * MathF.Tau + phase;
        transform.localEulerAngles = new Vector3(0f, baseYaw + MathF.Sin(t) * swayDegrees, 0f);
        transform.localPosition = basePosition + new Vector3(0f, MathF.Sin(t * 2f) * 0.015f, 0f);
    }
}
