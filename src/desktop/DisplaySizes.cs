using Ironstrike.Engine.Settings;

namespace Ironstrike.Desktop;

/// <summary>
/// The window sizes offered in the settings: the usual desktop sizes that fit on the monitor, the
/// monitor's own size and the size in use, smallest first, each once.
/// </summary>
public static class DisplaySizes
{
    static readonly Resolution[] Common =
    [
        new(800, 600), new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900), new(1600, 900),
        new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1080), new(2560, 1440), new(3440, 1440), new(3840, 2160),
    ];

    public static List<Resolution> For(int monitorWidth, int monitorHeight, int currentWidth, int currentHeight)
    {
        var list = new List<Resolution>();
        foreach (var r in Common)
            if (r.width <= monitorWidth && r.height <= monitorHeight)
                list.Add(r);
        Add(list, new Resolution(monitorWidth, monitorHeight));
        Add(list, new Resolution(currentWidth, currentHeight));
        list.Sort((a, b) => a.width != b.width ? a.width.CompareTo(b.width) : a.height.CompareTo(b.height));
        return list;
    }

    static void Add(List<Resolution> list, Resolution r)
    {
        if (r.width > 0 && r.height > 0 && !list.Contains(r))
            list.Add(r);
    }
}
