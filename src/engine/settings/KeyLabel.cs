using System.Text;

namespace Ironstrike.Engine.Settings;

/// <summary>Turns a host key name ("LeftShift", "One", "MouseLeft") into what the player reads ("Left Shift", "1", "LMB").</summary>
public static class KeyLabel
{
    public static string Of(string key) => key switch
    {
        "" => "",
        "MouseLeft" => "LMB",
        "MouseRight" => "RMB",
        "MouseMiddle" => "MMB",
        "MouseSide" => "Mouse 4",
        "MouseExtra" => "Mouse 5",
        "Escape" => "Esc",
        "Zero" => "0",
        "One" => "1",
        "Two" => "2",
        "Three" => "3",
        "Four" => "4",
        "Five" => "5",
        "Six" => "6",
        "Seven" => "7",
        "Eight" => "8",
        "Nine" => "9",
        "Grave" => "`",
        "Minus" => "-",
        "Equal" => "=",
        "Comma" => ",",
        "Period" => ".",
        "Slash" => "/",
        "Semicolon" => ";",
        "Apostrophe" => "'",
        "LeftBracket" => "[",
        "RightBracket" => "]",
        "Backslash" => "\\",
        "Up" => "Up",
        _ => Spaced(key),
    };

    // "LeftControl" reads "Left Control", "KpEnter" reads "Kp Enter", "PageUp" reads "Page Up".
    static string Spaced(string key)
    {
        var sb = new StringBuilder(key.Length + 4);
        for (int i = 0; i < key.Length; i++)
        {
            if (i > 0 && char.IsUpper(key[i]) && char.IsLower(key[i - 1]))
                sb.Append(' ');
            sb.Append(key[i]);
        }
        return sb.ToString();
    }
}
