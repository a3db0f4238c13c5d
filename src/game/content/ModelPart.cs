/*
 * Builds models piece by piece: each call hangs one new coloured mesh object under a parent and
 * returns it for further changes.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Content;

/// <summary>One coloured primitive of a model built from primitives, placed under its parent.</summary>
public static class ModelPart
{
    public static GameObject Add(GameObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        // Size and rotation go to the renderer, so the transform itself holds position alone.
        r.meshScale = size;
        r.meshRotation = rotation ?? Quaternion.Identity;
        r.material = new Material(color);
        return go;
    }
}
