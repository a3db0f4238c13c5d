using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The captions of the fighter tiles on the character page: the fighter's name and either its price or
/// "Owned", read again each time the page opens and after a purchase, so a bought fighter never still
/// reads as for sale.
/// </summary>
public sealed class FighterCaptions : Behaviour
{
    public MainPanel? menu;

    /// <summary>The caption of each fighter, by character index.</summary>
    public List<Text?> captions = new();

    public List<string> names = new();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var m = menu;
        if (m is null)
            return;
        for (int i = 0; i < captions.Count; i++)
        {
            var caption = captions[i];
            if (caption is null)
                continue;
            string name = i < names.Count ? names[i] : "";
            int price = i < m.playerPrice.Count ? m.playerPrice[i] : 0;
            string state = m.IsOwned(i) ? "Owned" : price.ToString(CultureInfo.InvariantCulture) + " coins";
            caption.text = name + "  ·  " + state;
        }
    }
}
