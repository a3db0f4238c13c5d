/*
 * Returns at the first usable source, building the path without creating or checking the folder.
 */
namespace Ironstrike.Desktop;

/// <summary>Where the player's data lives: <c>--data-dir</c>, else <c>$XDG_DATA_HOME/ironstrike</c>, else <c>~/.local/share/ironstrike</c>.</summary>
public static class DataPaths
{
    public static string Resolve(string? overrideDir)
    {
        // A relative override is resolved against the working directory.
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is skipped as if unset.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "ironstrike");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With HOME unset too, the result is relative: ./.local/share/ironstrike.
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "ironstrike");
    }
}
