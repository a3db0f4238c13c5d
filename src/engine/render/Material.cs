using System.Numerics;

namespace Ironstrike.Engine.Render;

/// <summary>
/// How a surface looks: base colour, optional glow, a procedural pattern and its tiling. Each renderer
/// owns its material, so scrolling one object's texture offset moves only that object.
/// </summary>
public sealed class Material
{
    public Color color = Color.White;

    /// <summary>Added on top of the lit colour; black (the default) means no glow.</summary>
    public Color emissive = Color.Black;

    public TextureKind texture = TextureKind.None;

    /// <summary>Pattern repeats per unit of the mesh's size.</summary>
    public Vector2 textureScale = Vector2.One;

    /// <summary>Shifts the pattern; scrolled by the game for flowing water.</summary>
    public Vector2 textureOffset;

    /// <summary>Ignores the scene light (skies, glowing signs, effects).</summary>
    public bool unlit;

    /// <summary>Overall opacity; below 1 the surface is drawn blended after the opaque ones.</summary>
    public float alpha = 1f;

    public Material()
    {
    }

    public Material(Color color, TextureKind texture = TextureKind.None)
    {
        this.color = color;
        this.texture = texture;
    }

    /// <summary>A separate copy, for an object that must differ from its template.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
