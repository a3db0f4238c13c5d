/*
 * Checks which folder DataFolder.Resolve picks for the game's data and what happens when it cannot
 * be created. A fake environment lookup and a temporary root stand in for the user's real folders,
 * so nothing is made outside the root.
 */
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData(null, "/xdg", "/home/ana", "/xdg/ironstrike")]
    [InlineData(null, null, "/home/ana", "/home/ana/.local/share/ironstrike")]
    [InlineData(null, "", "/home/ana", "/home/ana/.local/share/ironstrike")]
    [InlineData(null, "relative/xdg", "/home/ana", "/home/ana/.local/share/ironstrike")]   // invalid by XDG's rules
    [InlineData("/custom/place", "/xdg", "/home/ana", "/custom/place")]
    [InlineData("  ", "/xdg", "/home/ana", "/xdg/ironstrike")]
    public void The_folder_follows_the_override_then_xdg_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var root = new TempFolder();
        string Under(string p) => root.Path + p;
        // Absolute values are moved under the root, but null, empty and relative ones pass
        // unchanged: a prefix would turn "relative/xdg" into a valid absolute path and defeat its
        // row.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => string.IsNullOrEmpty(xdg) || !xdg.StartsWith('/') ? xdg : Under(xdg),
            "HOME" => Under(home),
            _ => null,
        };

        var folder = DataFolder.Resolve(overrideDir is null || string.IsNullOrWhiteSpace(overrideDir) ? overrideDir : Under(overrideDir), Env, null);

        Assert.Equal(Under(expected), folder);
        Assert.True(Directory.Exists(folder));
        // Mode 0700: only the owner may list, enter or change the folder.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_not_thrown()
    {
        using var root = new TempFolder();
        var blocker = root.File("file");
        File.WriteAllText(blocker, "x");
        var log = new Log();

        // No user can make a folder beneath a plain file, so this fails even for root. The chosen
        // path is still returned.
        var folder = DataFolder.Resolve(Path.Combine(blocker, "data"), log);

        Assert.Equal(Path.Combine(blocker, "data"), folder);
        Assert.StartsWith("Data folder '", Assert.Single(log.Lines));
    }
}
