namespace Ironstrike.Engine.Sdk.Analytics;

/// <summary>
/// The service's rule for an event text: 1 to 64 characters, each an ASCII letter or digit, a blank,
/// or one of - _ . , ( ) ! ? ;
/// </summary>
public static class ProgressionText
{
    public const int MaxLength = 64;

    public const string Punctuation = "-_.,()!?;";

    /// <summary>True when the service would take the text; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool IsValid(string? text, out string problem)
    {
        if (text is null)
        {
            problem = "no text";
            return false;
        }
        if (text.Length == 0)
        {
            problem = "empty text";
            return false;
        }
        if (text.Length > MaxLength)
        {
            problem = $"{text.Length} characters, more than {MaxLength}";
            return false;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsAllowed(c))
            {
                problem = char.IsControl(c) || char.IsWhiteSpace(c)
                    ? $"character U+{(int)c:X4} at {i} is not allowed"
                    : $"character '{c}' at {i} is not allowed";
                return false;
            }
        }
        problem = "";
        return true;
    }

    static bool IsAllowed(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or ' ' || Punctuation.Contains(c, StringComparison.Ordinal);
}
