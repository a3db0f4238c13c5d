using Ironstrike.Engine;

namespace Ironstrike.Desktop.Tests;

/// <summary>The UI fonts made before the window: they measure text with no graphics context, or decline as a whole.</summary>
public class FontSetTests
{
    [SkippableTheory]
    [InlineData("none", 0)]
    [InlineData("regular only", 1)]
    [InlineData("regular and bold", 2)]
    public void Fonts_made_before_the_window_measure_text_or_are_declined_as_a_whole(string what, int files)
    {
        Skip.IfNot(File.Exists(Path.Combine(FontSet.DejaVuFolder, "DejaVuSans-Bold.ttf")), "DejaVu Sans is not installed");
        string folder = Path.Combine(Path.GetTempPath(), "ironstrike-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (string file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" }.Take(files))
                File.Copy(Path.Combine(FontSet.DejaVuFolder, file), Path.Combine(folder, file));
            var log = new Log();

            using var fonts = FontSet.ForMeasuring(log, FontSet.StartRasterising(folder), folder);

            if (files < 2)
            {
                // A set that mixed DejaVu and raylib's own font would lay out in one and draw in the other.
                Assert.True(fonts is null, $"{what}: a set was made");
                return;
            }
            Assert.NotNull(fonts);
            Assert.True(fonts.NeedsUpload);
            Assert.True(fonts.IsTrueType);
            float small = fonts.LineWidth("Save profile", 24, bold: false);
            float large = fonts.LineWidth("Save profile", 48, bold: false);
            Assert.True(small > 24 * 4, $"'Save profile' at 24 px is {small} px wide");
            // Past 35 px the large face measures; scaled back it must agree with the small one.
            Assert.InRange(large / small, 1.9f, 2.1f);
            Assert.True(fonts.LineWidth("Save profile", 24, bold: true) > small, "bold measures no wider than regular");
            Assert.Contains(log.Lines, l => l.Contains("UI font: DejaVu Sans from " + folder, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
