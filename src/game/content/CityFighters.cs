using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Content;

/// <summary>
/// Who fights in the cities: the six characters the menu sells (two per city, in the menu's order,
/// coloured as the character screen draws them) and each city's three enemy kinds.
/// </summary>
public static class CityFighters
{
    /// <summary>Number of player characters; every city's spawn point lists all of them, by the menu's index.</summary>
    public const int CharacterCount = 6;

    /// <summary>The look of character <paramref name="index"/>: even ones wear short hair, odd ones a headband, as on the character screen.</summary>
    public static FighterLook Character(int index)
    {
        var (skin, outfit, pants) = MenuPictures.CharacterColours(index);
        var look = new FighterLook
        {
            skin = skin,
            shirt = outfit,
            pants = pants,
            hair = Color.Hex("#1B1510"),
            accent = Color.Hex("#2B2D31"),
            hairStyle = index % 2 == 0 ? HairStyle.Short : HairStyle.Headband,
        };
        switch (index)
        {
            case 0: // Lin: red jacket, black gloves
                look.accent = Color.Hex("#1B1C1F");
                break;
            case 1: // Jade: blue, a white headband, light on her feet
                look.accent = Color.Hex("#F2F2F2");
                look.build = 0.9f;
                look.height = 0.97f;
                break;
            case 2: // Ace: yellow, dark glasses
                look.glasses = true;
                look.accent = Color.Hex("#3B2A20");
                break;
            case 3: // Vera: plum, a gold headband
                look.accent = Color.Hex("#E8C04A");
                look.build = 0.9f;
                look.height = 0.97f;
                break;
            case 4: // Mack: olive, broad, bare arms
                look.build = 1.18f;
                look.height = 1.04f;
                look.bareArms = true;
                look.accent = Color.Hex("#6B4A2B");
                break;
            default: // Rosa: gold, a red headband
                look.accent = Color.Hex("#C8202A");
                look.build = 0.92f;
                break;
        }
        return look;
    }

    /// <summary>Names of the enemy kinds of city <paramref name="city"/> (brawler, quick fighter, heavy).</summary>
    public static EnemyStyle[] Enemies(int city)
    {
        var brawler = EnemyStyle.Brawler();
        var quick = EnemyStyle.Quick();
        var heavy = EnemyStyle.Heavy();
        brawler.deathSound = SoundBank.EnemyDeath1;
        quick.deathSound = SoundBank.EnemyDeath2;
        heavy.deathSound = SoundBank.EnemyDeath3;
        switch (city)
        {
            case 0: // the harbour: dock hands, triad runners, a foreman
                brawler.name = "Dock hand";
                Dress(brawler.look, "#D2A27C", "#2F7A6A", "#2A2A2A", "#111111", HairStyle.Bald, "#3B2A20", bare: true);
                quick.name = "Triad runner";
                Dress(quick.look, "#E3B894", "#16161A", "#16161A", "#0C0C0C", HairStyle.Headband, "#D8262E");
                heavy.name = "Foreman";
                Dress(heavy.look, "#B98462", "#D8D2C2", "#3A3328", "#2A1E14", HairStyle.Bald, "#7A3420", vest: true, glasses: true);
                break;
            case 1: // the strip: loud shirts, neon punks, bouncers
                brawler.name = "Hustler";
                Dress(brawler.look, "#E7BE9C", "#E0409E", "#ECE6DA", "#F2F2F2", HairStyle.Short, "#F2E23A", glasses: true);
                quick.name = "Neon punk";
                Dress(quick.look, "#F1C9A5", "#2A2440", "#1A1A22", "#111111", HairStyle.Mohawk, "#3AF2E8", hair: "#3AF2E8");
                heavy.name = "Bouncer";
                Dress(heavy.look, "#7A4B30", "#141418", "#141418", "#0A0A0A", HairStyle.Bald, "#D8B04A", vest: false, glasses: true);
                break;
            default: // old town: street punks, hoodies, bikers
                brawler.name = "Street punk";
                Dress(brawler.look, "#E0B48F", "#ECECEC", "#33466B", "#5A3A22", HairStyle.Cap, "#C83A2A", vest: true, vestColour: "#3F6BA8");
                quick.name = "Hoodie";
                Dress(quick.look, "#8D5A3B", "#4E8A3E", "#5A5E66", "#EDEDED", HairStyle.Short, "#2F5A2A");
                heavy.name = "Biker";
                Dress(heavy.look, "#C68B5E", "#5A4A3E", "#2E3E5A", "#151515", HairStyle.Mohawk, "#1A1614", bare: true, vest: true, hair: "#6B2A1A");
                break;
        }
        return [brawler, quick, heavy];
    }

    static void Dress(FighterLook look, string skin, string shirt, string pants, string shoes, HairStyle hairStyle, string accent,
        bool bare = false, bool vest = false, bool glasses = false, string hair = "#1B1510", string? vestColour = null)
    {
        look.skin = Color.Hex(skin);
        look.shirt = Color.Hex(shirt);
        look.pants = Color.Hex(pants);
        look.shoes = Color.Hex(shoes);
        look.hairStyle = hairStyle;
        look.accent = Color.Hex(vestColour ?? accent);
        look.hair = Color.Hex(hair);
        look.bareArms = bare;
        look.vest = vest;
        look.glasses = glasses;
    }
}
