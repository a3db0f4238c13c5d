using System.Globalization;

namespace Ironstrike.Engine;

/// <summary>
/// Decimal texts of small whole numbers made once, so counters on screen and in log lines do not
/// build a new string each time they change. Numbers outside the table are formatted as usual.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to (not including) this are in the table.</summary>
    public const int Size = 2048;

    static readonly string[] Table = Build();

    static string[] Build()
    {
        var t = new string[Size];
        for (int n = 0; n < Size; n++)
            t[n] = n.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The invariant decimal text of <paramref name="n"/>.</summary>
    public static string Of(int n) => n >= 0 && n < Size ? Table[n] : n.ToString(CultureInfo.InvariantCulture);
}
