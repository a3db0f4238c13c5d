using System.Numerics;

namespace Ironstrike.Engine;

/// <summary>
/// A stored object from which fresh objects are built at a position and rotation. A template is a
/// factory: its build step creates the whole tree and sets every field, and only then do the new
/// components get their creation and enable calls.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Action<GameObject> build;

    public ObjectTemplate(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    public GameObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        scene = scene.LiveScene(name);
        scene.BeginBuild();
        GameObject go;
        try
        {
            go = scene.Create(name);
            if (parent is not null)
                go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            build(go);
        }
        finally
        {
            scene.EndBuild();
        }
        return go;
    }

    public override string ToString() => name;
}
