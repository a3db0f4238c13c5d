using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// The colours and build of a figure. Every fighter, player or enemy, is made of the same pieces;
/// these values are what tell them apart at a glance.
/// </summary>
public sealed class FighterLook
{
    public Color skin = Color.Hex("#C69A78");
    public Color shirt = Color.Hex("#B7382F");
    public Color pants = Color.Hex("#1B1C1F");
    public Color shoes = Color.Hex("#111111");
    public Color hair = Color.Hex("#1B1510");

    /// <summary>Belt, gloves and trim.</summary>
    public Color accent = Color.Hex("#2B2D31");

    public HairStyle hairStyle = HairStyle.Short;

    /// <summary>Shoulder width and bulk (1 is an average build).</summary>
    public float build = 1f;

    /// <summary>Overall size of the figure.</summary>
    public float height = 1f;

    /// <summary>A sleeveless top: bare arms in skin colour.</summary>
    public bool bareArms;

    /// <summary>A jacket or vest over the shirt, in <see cref="accent"/>.</summary>
    public bool vest;

    /// <summary>Dark glasses.</summary>
    public bool glasses;

    public FighterLook Clone() => (FighterLook)MemberwiseClone();
}
