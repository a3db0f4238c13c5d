namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>The hair or headwear of a figure, one of the ways fighters are told apart.</summary>
public enum HairStyle
{
    Short,
    Headband,
    Bald,
    Mohawk,
    Cap,
    Ponytail,
}
