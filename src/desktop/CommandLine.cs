/*
 * Turns the argument list into a LaunchOptions, or into one message for the user. Parse asks the
 * nested Reader for one flag at a time, and a switch pairs the flag with the Reader method that
 * takes its kind of value and stores it through a callback. Once all flags are read, Parse checks
 * the combinations that cannot work together. A failure at either stage gives null options and a
 * non-null error, and success gives the reverse.
 */
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Settings;

namespace Ironstrike.Desktop;

/// <summary>Reads the program's flags. Flags override the settings file for this run only.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, so a flag, range or default changed in the code must be changed here as
    /// well.
    /// </summary>
    public const string Usage =
        """
        Usage: Ironstrike.Desktop [options]

          --help                 show this text and exit
          --version              show the version and exit
          --data-dir DIR         keep progress, settings, logs and screenshots in DIR
          --scene NAME           start in the scene NAME of the build list
          --skip-intro           start at the main menu, past the splash and loading screens
          --windowed             run in a window
          --fullscreen           run full screen (F11 toggles while playing)
          --width N, --height N  window size in pixels (default 1280x720)
          --fps-cap N            frames per second at most; 0 for no cap (default 60)
          --vsync, --no-vsync    wait for the display's refresh
          --quality LEVEL        high (sun shadows) or low, for this run only
          --seed N               seed of the game's random numbers
          --headless             run the game with no window, sound or input
          --frames N             run N frames, then exit
          --screenshot PATH      with --frames: write the last frame to PATH as PNG
          --log-level LEVEL      debug, info, warning or error (default info)
          --stats                start with the frame statistics shown (F3)
          --mode N               start with game mode N (1 solo, 2 zombie, 3 machine gun, 4 survival, 5 open world)
          --level N              start with level index N (0 is level 1, 19 is level 20)
          --press NAME           press the button NAME once the scene is up (repeat for more,
                                 one after another; with --screenshot, to picture a panel)
          --autoplay             the bot plays the scene: with --headless to its win or loss,
                                 printing one JSON line of results; in the window, on and on
                                 through the next levels, for watching
          --supplies             with --autoplay in the window: the bot also shoots the supply
                                 crates open and walks over what they leave

        Default keys (Settings > Keys rebinds them): WASD or arrows move, mouse looks, Space jumps,
        Shift sprints, C or Ctrl crouches, left button fires, right button aims, R reloads, wheel or
        Q/E change weapon, 1-9 pick one, F interacts. Always: Esc pauses and goes back, Enter
        confirms, F3 shows frame statistics, F11 toggles full screen, F12 saves a screenshot.
        """;

    /// <summary>The game modes a run may start in (1 solo to 5 open world).</summary>
    public const int FirstMode = 1;
    public const int LastMode = 5;

    /// <summary>Every mode's campaign has the catalogue's levels, index 0 up to this.</summary>
    public const int LastLevelIndex = Game.State.SceneCatalogue.LevelCount - 1;

    /// <summary>Parses the flags; on failure returns null and a message for the user.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        var r = new Reader(args);
        // Stops at the first flag that fails. A repeated flag overwrites its earlier value, except
        // --press, which adds to a list in the order given.
        while (r.Next())
        {
            // Each arm is true when the flag was accepted. The quality and log level arms work in
            // two steps: for "--quality medium", Text succeeds and stores null, then the right
            // side sees the null and fails with its own message. If Text itself fails, && stops
            // there and its message about the missing value stands.
            bool ok = r.Flag switch
            {
                "--help" or "-h" => r.Switch(() => o.ShowHelp = true),
                "--version" => r.Switch(() => o.ShowVersion = true),
                "--data-dir" => r.Text(v => o.DataDir = v),
                "--scene" => r.Text(v => o.Scene = v),
                "--skip-intro" => r.Switch(() => o.SkipIntro = true),
                "--windowed" => r.Switch(() => o.Fullscreen = false),
                "--fullscreen" => r.Switch(() => o.Fullscreen = true),
                "--vsync" => r.Switch(() => o.Vsync = true),
                "--no-vsync" => r.Switch(() => o.Vsync = false),
                "--width" => r.Number(320, 7680, v => o.Width = v),
                "--height" => r.Number(200, 4320, v => o.Height = v),
                "--fps-cap" => r.Number(0, 1000, v => o.FpsCap = v),
                "--quality" => r.Text(v => o.Quality = ParseQuality(v)) && (o.Quality is not null || r.Fail("--quality takes high or low")),
                "--seed" => r.Number(int.MinValue, int.MaxValue, v => o.Seed = v),
                "--headless" => r.Switch(() => o.Headless = true),
                "--stats" => r.Switch(() => o.ShowStats = true),
                "--mode" => r.Number(FirstMode, LastMode, v => o.Mode = v),
                "--level" => r.Number(0, LastLevelIndex, v => o.Level = v),
                "--autoplay" => r.Switch(() => o.Autoplay = true),
                "--supplies" => r.Switch(() => o.Supplies = true),
                "--press" => r.Text(v => o.Press.Add(v)),
                "--frames" => r.Number(1, int.MaxValue, v => o.Frames = v),
                "--screenshot" => r.Text(v => o.ScreenshotPath = v),
                "--log-level" => r.Text(v => o.LogLevel = ParseLevel(v)) && (o.LogLevel is not null || r.Fail("--log-level takes debug, info, warning or error")),
                _ => r.Fail($"unknown option '{r.Raw}'"),
            };
            if (!ok)
            {
                error = r.Error;
                return null;
            }
        }
        // These checks wait until all flags are read, so the order of the flags does not matter.
        // The else chain reports the first conflict alone.
        error = null;
        if (o.Headless && o.ScreenshotPath is not null)
            error = "--screenshot needs a window; it cannot be combined with --headless";
        else if (o.ScreenshotPath is not null && o.Frames is null)
            error = "--screenshot needs --frames N: the picture is of the last of N frames";
        else if (o.Supplies && !o.Autoplay)
            error = "--supplies is for the bot: add --autoplay";
        else if (o.Autoplay && o.Scene is null)
            error = "--autoplay needs --scene NAME (a play map such as GamePlay1)";
        else if (o.Headless && o.Fullscreen == true)
            error = "--fullscreen needs a window; it cannot be combined with --headless";
        return error is null ? o : null;
    }

    /// <summary>Walks the arguments; a flag's value is the next argument or follows '='.</summary>
    sealed class Reader(IReadOnlyList<string> args)
    {
        /// <summary>
        /// Starts before the first argument because Next moves forward before it reads.
        /// </summary>
        int index = -1;
        /// <summary>
        /// The text after '=' in the current flag: null when there is no '=', and empty for
        /// "--scene=". Text and Switch depend on that difference.
        /// </summary>
        string? inlineValue;

        public string Flag { get; private set; } = "";

        /// <summary>
        /// The argument as typed, including any '=' part, for the unknown option message.
        /// </summary>
        public string Raw { get; private set; } = "";

        public string? Error { get; private set; }

        public bool Next()
        {
            if (++index >= args.Count)
                return false;
            Raw = args[index];
            Flag = Raw;
            inlineValue = null;
            // Splits at the first '=', so "--data-dir=a=b" gives the value "a=b". An argument that
            // does not start with "--" is left whole.
            int eq = Raw.IndexOf('=', StringComparison.Ordinal);
            if (Raw.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                Flag = Raw[..eq];
                inlineValue = Raw[(eq + 1)..];
            }
            return true;
        }

        public bool Fail(string message)
        {
            // Keeps the first message. Returning false lets a caller report and fail in one
            // expression.
            Error ??= message;
            return false;
        }

        public bool Switch(Action set)
        {
            // "--headless=false" is refused, so that nobody takes it for a way to turn the switch
            // off.
            if (inlineValue is not null)
                return Fail($"{Flag} takes no value");
            set();
            return true;
        }

        public bool Text(Action<string> set)
        {
            string? value = inlineValue;
            if (value is null)
            {
                // A following argument that starts with "--" is taken as the next flag, not as the
                // value. One dash is allowed, so "--seed -5" works; a value that itself starts
                // with "--" has to be given after '='.
                if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{Flag} needs a value");
                // Moves past the value, so that Next does not read it as a flag.
                value = args[++index];
            }
            // Catches both "--scene=" and an empty argument, so the callback never gets an empty
            // string.
            if (value.Length == 0)
                return Fail($"{Flag} needs a value");
            set(value);
            return true;
        }

        public bool Number(int min, int max, Action<int> set)
        {
            string raw = "";
            // Text finds the value and reports a missing one; the callback here just holds it
            // until it has been checked.
            if (!Text(v => raw = v))
                return false;
            // Both limits are allowed values. A number too large for an int fails to parse and
            // gets the same message, so "--fps-cap 3000000000" is answered with the range 0 to
            // 1000.
            if (!int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                return Fail($"{Flag} takes a whole number from {min} to {max}, not '{raw}'");
            set(n);
            return true;
        }
    }

    /// <summary>
    /// Ignores case. Null stands for an unknown word, which Parse turns into the error.
    /// </summary>
    static GraphicsQuality? ParseQuality(string v) => v.ToLowerInvariant() switch
    {
        "high" => GraphicsQuality.High,
        "low" => GraphicsQuality.Low,
        _ => null,
    };

    /// <summary>
    /// Accepts "warn" as a short form of "warning"; null marks an unknown word, as in ParseQuality.
    /// </summary>
    static LogLevel? ParseLevel(string v) => v.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" or "warn" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };
}
