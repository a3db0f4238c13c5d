namespace Ironstrike.Engine.Render;

/// <summary>
/// The primitive a <see cref="MeshRenderer"/> draws. All are one unit across, centred on the origin
/// (a Box is 1×1×1, a Sphere has diameter 1, Cylinder, Capsule and Cone are 1 tall along +Y, Plane and
/// Quad are 1×1; the Plane lies in XZ facing +Y, the Quad stands in XY facing +Z).
/// </summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Quad,
}
