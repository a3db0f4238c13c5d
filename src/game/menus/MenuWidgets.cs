using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Content;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The menu's recurring pieces in <see cref="MenuTheme"/>'s look: dialogs, headers, buttons and the coin
/// badge. Each call returns what it made, so the caller wires it to a menu component.
/// </summary>
public static class MenuWidgets
{
    /// <summary>
    /// A modal dialog: a full-screen dim that blocks the pointer, and a centred card with a title. Returns
    /// the dim (show and hide it); the card is its child "Card", where the content goes.
    /// </summary>
    public static GameObject Dialog(GameObject parent, string name, string title, float width, float height, out GameObject card,
        bool active = false)
    {
        var dim = parent.Panel(name, color: MenuTheme.Overlay);
        card = dim.Panel("Card", Place.Center(width, height), MenuTheme.Card, cornerRadius: MenuTheme.Radius);
        card.Image("Rim", color: MenuTheme.Accent, rect: Place.TopStrip(6f), cornerRadius: 3f);
        if (title.Length > 0)
            card.Text("Title", title, MenuTheme.HeadingSize, MenuTheme.Text, rect: Place.TopStrip(64f, 14f), bold: true);
        if (!active)
            dim.SetActive(false);
        return dim;
    }

    /// <summary>A full-screen page with a header bar, its title on the left of the bar.</summary>
    public static GameObject Page(GameObject parent, string name, string title, bool active = false)
    {
        var page = parent.Panel(name, color: MenuTheme.Page);
        var bar = page.Panel("Header", Place.TopStrip(84f), Color.Hex("#151C25"));
        bar.Image("Rim", color: MenuTheme.Accent, rect: Place.BottomStrip(3f));
        bar.Text("Title", title, MenuTheme.TitleSize * 0.8f, MenuTheme.Text, TextAlign.Left, Place.Stretch(130f, 0f, 300f, 0f), bold: true);
        if (!active)
            page.SetActive(false);
        return page;
    }

    public static Button Primary(GameObject parent, string name, string label, Action? onClick, Place rect, float fontSize = MenuTheme.ButtonSize) =>
        parent.Button(name, label, onClick, rect, MenuTheme.Primary, MenuTheme.Text, fontSize);

    public static Button Secondary(GameObject parent, string name, string label, Action? onClick, Place rect, float fontSize = MenuTheme.ButtonSize) =>
        parent.Button(name, label, onClick, rect, MenuTheme.Secondary, MenuTheme.Text, fontSize);

    public static Button Danger(GameObject parent, string name, string label, Action? onClick, Place rect, float fontSize = MenuTheme.ButtonSize) =>
        parent.Button(name, label, onClick, rect, MenuTheme.Danger, MenuTheme.Text, fontSize);

    /// <summary>A round back button in a page header's top-left corner; Esc presses it while its page is the top one.</summary>
    public static Button Back(GameObject parent, Action? onClick, string name = "Back")
    {
        var b = parent.Button(name, "", onClick, Place.TopLeft(24f, 14f, 90f, 56f), MenuTheme.Secondary);
        b.Image("Arrow", MenuPictures.BackArrow, rect: Place.Stretch(0f), preserveAspect: true);
        Keys(parent, cancel: b);
        return b;
    }

    /// <summary>Esc presses <paramref name="cancel"/> and Enter <paramref name="confirm"/> while this dialog or page is the top one.</summary>
    public static DialogKeys Keys(GameObject dialog, Button? cancel = null, Button? confirm = null)
    {
        var keys = dialog.GetComponent<DialogKeys>() ?? dialog.AddComponent<DialogKeys>();
        if (cancel is not null)
            keys.cancelButton = cancel;
        if (confirm is not null)
            keys.confirmButton = confirm;
        return keys;
    }

    /// <summary>A pill with a coin and the balance; returns the text that shows the number.</summary>
    public static Text CoinBadge(GameObject parent, string name, Place rect)
    {
        var pill = parent.Panel(name, rect, Color.Hex("#0B1016").WithAlpha(0.85f), cornerRadius: 24f);
        pill.Image("Coin", MenuPictures.Coin, rect: Place.Left(8f, 40f, 40f));
        return pill.Text("Amount", "0", MenuTheme.BodySize, MenuTheme.Coin, TextAlign.Right, Place.Stretch(56f, 0f, 18f, 0f), bold: true, wrap: false);
    }

    /// <summary>A short line over everything that hides itself after a few seconds (see <see cref="MenuNotice"/>).</summary>
    public static GameObject Notice(GameObject parent, string name, string message, float seconds = 2.5f)
    {
        var box = parent.Panel(name, Place.Bottom(120f, 620f, 64f), Color.Hex("#0B1016"), cornerRadius: 12f);
        box.Image("Rim", color: MenuTheme.Danger, rect: Place.Left(0f, 8f, 64f), cornerRadius: 4f);
        box.Text("Message", message, MenuTheme.BodySize, MenuTheme.Text, rect: Place.Stretch(20f, 0f, 12f, 0f));
        box.AddComponent<MenuNotice>().seconds = seconds;
        box.SetActive(false);
        return box;
    }
}
