/*
 * Reads the game's C# sources as text and checks, with regular expressions, how they subscribe to
 * two death notifications. For each file under src that adds a handler, the test compares the
 * counts of additions and removals, then uses Body to cut out OnEnable and OnDisable and looks for
 * the matching operator in each. No host is started and no game code runs.
 */
using System.Text.RegularExpressions;

namespace Ironstrike.Game.Tests;

/// <summary>The class-wide death notifications outlive every scene, so whoever listens must stop when disabled.</summary>
public class ClassWideNotificationTests
{
    [Theory]
    [InlineData("ZombieDeath")]
    [InlineData("OpenWorldDeath")]
    public void Every_subscriber_subscribes_on_enable_and_unsubscribes_on_disable(string notification)
    {
        string src = Path.Combine(SourceTree.Root(), "src");
        // Faults are gathered and asserted at the end, so one run names every offending file.
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // The word boundary keeps longer names that merely end in the notification's name from
            // counting, while a qualified use after a dot still counts.
            int adds = Regex.Matches(text, @"\b" + notification + @"\s*\+=").Count;
            if (adds == 0)
                continue;
            string name = Path.GetRelativePath(src, file);
            if (Regex.Matches(text, @"\b" + notification + @"\s*-=").Count != adds)
                faults.Add($"{name}: {adds} subscriptions, not as many removals");
            // The counts say nothing about place, so the two bodies are searched separately. A
            // file without the method yields an empty body, which fails the match and is reported.
            if (!Regex.IsMatch(Body(text, "OnEnable"), @"\b" + notification + @"\s*\+="))
                faults.Add($"{name}: subscribes outside OnEnable");
            if (!Regex.IsMatch(Body(text, "OnDisable"), @"\b" + notification + @"\s*-="))
                faults.Add($"{name}: does not unsubscribe in OnDisable");
        }
        Assert.Empty(faults);
    }

    // The text of the method from its name to the next member (good enough for a short handler).
    static string Body(string text, string method)
    {
        var m = Regex.Match(text, @"void\s+" + method + @"\s*\(\s*\)");
        if (!m.Success)
            return "";
        // Each marker includes a line break and a four-space indent, so deeper-indented statements
        // inside the body do not end it.
        int next = text.IndexOf("\n    protected ", m.Index + m.Length, StringComparison.Ordinal);
        int nextPublic = text.IndexOf("\n    public ", m.Index + m.Length, StringComparison.Ordinal);
        int nextPlain = text.IndexOf("\n    void ", m.Index + m.Length, StringComparison.Ordinal);
        // IndexOf gives -1 for a marker that is absent, which must be dropped before taking the
        // minimum. The text's length stays in, so the last method in a file runs to the end.
        int end = new[] { next, nextPublic, nextPlain, text.Length }.Where(i => i >= 0).Min();
        return text[m.Index..end];
    }
}
