namespace Ironstrike.Engine.Render;

/// <summary>The scene's sun: shines along its object's forward, plus the ambient light that fills shadows.</summary>
public sealed class Light : Component
{
    public Color color = Color.White;

    public float intensity = 1f;

    public Color ambientColor = Color.Hex("#8A96A8");

    public float ambientIntensity = 0.55f;

    /// <summary>The way the light travels: its object's forward.</summary>
    public System.Numerics.Vector3 direction => transform.forward;

    protected internal override void OnEnable() => RenderWorld.Of(runtime).lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(runtime).lights.Remove(this);
}
