using System.Numerics;

namespace Ironstrike.Engine.Render;

/// <summary>
/// Draws one primitive at its object's transform. The mesh offset, rotation and scale are local to the
/// object, so several renderers on child objects compose figures, vehicles and buildings without
/// extra transforms for every part. Data only: the desktop host draws it; headless runs ignore it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;

    public Material material = new();

    /// <summary>Where the primitive sits relative to the object's origin, in the object's local axes.</summary>
    public Vector3 meshOffset;

    /// <summary>Size of the primitive in the object's local axes (the primitive itself is one unit).</summary>
    public Vector3 meshScale = Vector3.One;

    /// <summary>Extra local rotation of the primitive.</summary>
    public Quaternion meshRotation = Quaternion.Identity;

    public bool castShadow = true;

    /// <summary>Drawn by the first-person weapon pass on top of the world, never hidden by walls.</summary>
    public bool viewModel;

    /// <summary>World matrix of the primitive: unit mesh → mesh scale, rotation, offset → the object's transform.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(meshScale) * Matrix4x4.CreateFromQuaternion(meshRotation) * Matrix4x4.CreateTranslation(meshOffset)
        * transform.localToWorldMatrix;

    protected internal override void OnEnable() => RenderWorld.Of(runtime).renderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(runtime).renderers.Remove(this);
}
