namespace Ironstrike.Engine.Storage;

/// <summary>
/// The user's data folder, where progress, the analytics file and the log live:
/// <c>$XDG_DATA_HOME/ironstrike</c>, else <c>~/.local/share/ironstrike</c>, unless the host names another.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "ironstrike";

    /// <summary>
    /// The folder to use, created (owner-only) when missing. A folder that cannot be created is logged
    /// and still returned: whatever then writes there reports its own failure, and nothing is thrown.
    /// </summary>
    public static string Resolve(string? overrideDir = null, Log? log = null) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, log);

    internal static string Resolve(string? overrideDir, Func<string, string?> env, Log? log)
    {
        string path = Locate(overrideDir, env);
        var made = DataFiles.Real.EnsureFolder(path);
        if (!made.Ok)
            log?.Error($"Data folder '{path}' could not be created: {made.Reason}");
        return path;
    }

    static string Locate(string? overrideDir, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);
        // A relative XDG_DATA_HOME is invalid by its own rules and is ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
