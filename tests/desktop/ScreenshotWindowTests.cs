/*
 * Checks that screenshots from the real window reach the disk, or that the run says why they do
 * not. The F12 test runs the game on an X server of its own, sends the key through XTest and
 * follows the game's stderr, which a callback collects in a StringBuilder. That builder is shared
 * between threads, so the callback, Has and Text all lock it. The path test needs no key: it
 * passes --screenshot and examines the finished run.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Ironstrike.Desktop.Tests;

/// <summary>Screenshots in the real window: F12 as a player presses it, and a path that cannot be written.</summary>
public partial class ScreenshotWindowTests
{
    [SkippableFact]
    public void F12_writes_exactly_one_picture_into_the_data_folder_and_nothing_into_the_working_directory()
    {
        // Loading the library here turns a missing one into a skip instead of an exception at the
        // first XTest call.
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libXtst.so.6", out _), "No XTest library to press a key as a player would");
        // A display of its own: other window tests open windows side by side, and one of them would take the key.
        using var server = PrivateDisplay.Start();
        // A using declaration accepts null, so skipping here is enough, provided it comes before
        // server.Name is read.
        Skip.If(server is null, "No Xvfb to give the test a display of its own");
        string dir = DesktopProcess.TempDir();
        // An otherwise unused folder as working directory, so that a picture saved relative to it
        // shows up in the last check.
        string cwd = DesktopProcess.TempDir();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = cwd };
        psi.Environment["DISPLAY"] = server.Name;
        // PressF12 points at 320, 180. That is the middle of a 640x360 window at the screen's
        // origin and the top left pixel of one centred on the 1280x720 screen, so a change to
        // either size needs that point checked again.
        foreach (var a in new[] { DesktopProcess.Program, "--data-dir", dir, "--scene", "MainMenu", "--windowed", "--width", "640", "--height", "360" })
            psi.ArgumentList.Add(a);
        var err = new StringBuilder();
        using var p = Process.Start(psi)!;
        // Runs on another thread than the polling test, and StringBuilder is not thread-safe. At
        // the end of the stream Data is null, which adds just an empty line.
        p.ErrorDataReceived += (_, e) =>
        {
            lock (err)
                err.AppendLine(e.Data);
        };
        p.BeginErrorReadLine();
        // Nobody handles these lines; reading them keeps the pipe from filling up and blocking the
        // game.
        p.BeginOutputReadLine();
        try
        {
            Assert.True(WaitFor(() => Has(err, "Starting in scene"), 60), "the window did not start: " + Text(err));
            // Gives the window time to be ready for input after the log line.
            Thread.Sleep(1500);
            Assert.True(PressF12(server.Name), "the X display refused the key press");
            // Either outcome ends the wait, so a failed write need not use up the 30 seconds; the
            // checks on the folder tell the two apart.
            Assert.True(WaitFor(() => Has(err, "Screenshot saved to") || Has(err, "Screenshot could not be written"), 30), "F12 did nothing: " + Text(err));
            // A few more frames, in which a second capture (raylib's own) would have happened.
            Thread.Sleep(1000);
        }
        finally
        {
            // Runs after a failed assertion too, so no game is left behind. SIGTERM comes first,
            // and the whole process tree is killed only after 20 seconds. The X server is still up
            // here, since its using ends later.
            if (!p.HasExited)
                _ = Kill(p.Id, 15);
            if (!p.WaitForExit(20000))
                p.Kill(entireProcessTree: true);
        }

        // Read only after the game has ended, so a late second picture is counted as well.
        var shots = Directory.GetFiles(Path.Combine(dir, "screenshots"));
        var shot = Assert.Single(shots);
        Assert.Matches(@"ironstrike-\d{8}-\d{6}\.png$", shot);
        // Load decodes the whole picture, so a file cut short throws here.
        Assert.True(PngImage.Load(shot).Width > 0);
        Assert.Single(Text(err).Split('\n'), l => l.StartsWith("Screenshot saved to", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(cwd));
    }

    [SkippableTheory]
    [InlineData("a file where the folder should be", "Screenshot could not be written to")]
    [InlineData("a link at the name", null)]
    public void A_screenshot_path_that_cannot_be_written_fails_the_run_and_says_why(string what, string? message)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "No X display (DISPLAY is unset): run the tests under xvfb-run");
        string dir = DesktopProcess.TempDir();
        string shot;
        // The row's text is both its label and the switch for the setup.
        if (what == "a link at the name")
        {
            // The picture replaces the link; the file it pointed at stays as it was.
            shot = Path.Combine(dir, "shot.png");
            File.WriteAllText(Path.Combine(dir, "precious"), "precious");
            File.CreateSymbolicLink(shot, Path.Combine(dir, "precious"));
        }
        else
        {
            // An ordinary file stands where the path needs a folder. Unlike a permission bit, this
            // stops the write for root as well.
            File.WriteAllText(Path.Combine(dir, "blocker"), "");
            shot = Path.Combine(dir, "blocker", "shot.png");
        }

        var run = DesktopProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--scene", "MainMenu", "--frames", "5", "--screenshot", shot, "--windowed");

        // A null message marks the row that must succeed.
        if (message is null)
        {
            Assert.True(run.ExitCode == 0, run.StdErr);
            Assert.Equal("precious", File.ReadAllText(Path.Combine(dir, "precious")));
            Assert.True(PngImage.Load(shot).Width > 0);
            return;
        }
        // 1 stands for a run that failed, as opposed to the 2 that refused flags give.
        Assert.Equal(1, run.ExitCode);
        // Exactly one line may report the failure. The pattern below matches the path as \S+, so
        // the temp folder's path must hold no whitespace.
        var line = Assert.Single(run.StdErr.Split('\n'), l => l.StartsWith(message, StringComparison.Ordinal));
        // Not just "could not be written": the reason follows.
        Assert.Matches(@"could not be written to \S+: \S+", line);
    }

    /// <summary>
    /// Locks the same object as the stderr callback; ToString during an append could see a
    /// half-changed buffer.
    /// </summary>
    static bool Has(StringBuilder sb, string text)
    {
        lock (sb)
            return sb.ToString().Contains(text, StringComparison.Ordinal);
    }

    static string Text(StringBuilder sb)
    {
        lock (sb)
            return sb.ToString();
    }

    /// <summary>
    /// Polls every 50 ms and looks once more after the deadline, so a condition met during the last
    /// sleep still counts.
    /// </summary>
    static bool WaitFor(Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done())
                return true;
            Thread.Sleep(50);
        }
        return done();
    }

    /// <summary>Moves the pointer over the window and presses F12 through the X server, as a keyboard would.</summary>
    static bool PressF12(string name)
    {
        IntPtr display = XOpenDisplay(name);
        if (display == IntPtr.Zero)
            return false;
        try
        {
            // 0xFFC9 is the X keysym of F12. The keycode depends on the server's keymap, and 0
            // means no key produces it.
            byte code = XKeysymToKeycode(display, 0xFFC9);
            if (code == 0)
                return false;
            // Screen -1 means the one the pointer is on. Xlib buffers requests, so without a flush
            // after each step the sleeps would pass before the server had seen anything.
            XTestFakeMotionEvent(display, -1, 320, 180, 0);
            XFlush(display);
            Thread.Sleep(200);
            XTestFakeKeyEvent(display, code, 1, 0);
            XFlush(display);
            // Holds the key down across several frames, so that a program checking keys once a
            // frame can notice it.
            Thread.Sleep(400);
            XTestFakeKeyEvent(display, code, 0, 0);
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    /// <summary>
    /// A KeySym is a C unsigned long, hence nuint; the delay arguments of the XTest calls have the
    /// same type.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    /// <summary>An Xvfb server of the test's own, on a display number the server picks.</summary>
    sealed class PrivateDisplay : IDisposable
    {
        /// <summary>
        /// Owned by this object from construction on; Dispose ends the process.
        /// </summary>
        readonly Process server;

        PrivateDisplay(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public string Name { get; }

        /// <summary>
        /// Returns null, for the caller to skip on, when Xvfb is not installed or names no display
        /// within 20 seconds.
        /// </summary>
        public static PrivateDisplay? Start()
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1 the server picks a free display number and writes it to stdout
            // once it is ready, so parallel runs do not clash.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            Process? p;
            try
            {
                p = Process.Start(psi);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            if (p is null)
                return null;
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            // An Xvfb that dies early closes the pipe and the line is null. No PrivateDisplay
            // exists yet to own the process, so it is ended here.
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            {
                p.Kill();
                p.Dispose();
                return null;
            }
            // The server writes a bare number: 99 becomes the display name :99.
            return new PrivateDisplay(p, ":" + line.Result.Trim());
        }

        public void Dispose()
        {
            // An exception leaving Dispose would replace the test's own failure, so this one is
            // swallowed. The wait gives the server up to 5 seconds to go before its handle is
            // released.
            try
            {
                server.Kill();
                server.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            server.Dispose();
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
