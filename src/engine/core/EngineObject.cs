namespace Ironstrike.Engine;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed (at the end of the frame in which
/// destruction was asked for), an object compares equal to null and converts to false, like a
/// reference that is gone. Use <c>obj == null</c> or <c>!obj</c>; <c>is null</c> skips the check.
/// </summary>
public abstract class EngineObject
{
    /// <summary>The object's name.</summary>
    public string name = "";

    /// <summary>True once the engine destroyed this object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was asked for until it happens.</summary>
    public bool IsDestroying { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone)
            return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => name;

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        switch (target)
        {
            case GameObject go when go:
                go.scene.runtime.RequestDestroy(go, delay);
                break;
            case Component c when c:
                c.gameObject.scene.runtime.RequestDestroy(c, delay);
                break;
        }
    }
}
