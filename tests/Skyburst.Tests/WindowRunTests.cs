/*
 * Runs the built program as a child process and judges it by its exit code, console text,
 * recordings and screenshots. Tests either let it run to its end through RunProgram, or follow it
 * with a LiveProgram, so that the next input is sent when the last has shown up in the recording.
 * ProgramStartInfo keeps a run's settings and folders inside the test's own folder. One test also
 * replays a recording without a window, inside the test process. Tests that need Xvfb, xdotool or
 * ImageMagick are skipped where the tool is missing.
 */
using System.Diagnostics;
using Skyburst.Tests.Shared;
using Skyburst.Tests.Support;

namespace Skyburst.Tests;

public class WindowRunTests
{
    /// <summary>
    /// Blocks until the program ends, so it suits runs that stop by themselves, through --frames or
    /// a script's quit.
    /// </summary>
    internal static (int Code, string Out, string Err) RunProgram(string display, TempFolder dir, params string[] args) =>
        Finish(StartProgram(display, dir, args));

    /// <summary>
    /// The caller must hand the process to Finish or a LiveProgram, which read its redirected
    /// output. If nothing read it, a full pipe would bring the program to a halt.
    /// </summary>
    internal static Process StartProgram(string display, TempFolder dir, params string[] args) =>
        Process.Start(ProgramStartInfo(display, dir, args))!;

    /// <summary>The program with every console line, its own settings, config and pictures folders, on <paramref name="display"/>.</summary>
    internal static ProcessStartInfo ProgramStartInfo(string display, TempFolder dir, params string[] args)
    {
        // The shell started here replaces itself with dotnet, so the process handle, its exit code
        // and a kill concern the program and not a shell around it.
        var psi = ChildProcess.StartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Skyburst.dll"), .. args]);
        // Every line on the console, so the tests can follow the run.
        psi.ArgumentList.Add("--verbose");
        // The settings file and the config, data and pictures folders lie in the test's folder, so
        // tests do not share them.
        psi.ArgumentList.Add("--config");
        psi.ArgumentList.Add(dir.File("settings.json"));
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_CONFIG_HOME"] = dir.Path;
        psi.Environment["XDG_DATA_HOME"] = dir.Path;
        // Made beforehand, because listing the folder after the run would throw if it did not
        // exist.
        Directory.CreateDirectory(dir.File("Pictures"));
        psi.Environment["XDG_PICTURES_DIR"] = dir.File("Pictures");
        return psi;
    }

    internal static (int Code, string Out, string Err) Finish(Process started)
    {
        // Takes over the process and disposes it on return, so the caller must not use it
        // afterwards.
        using var p = started;
        // The error pipe is read in the background while the output is read to its end. Reading
        // one after the other could leave the program blocked on a full error pipe.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not stop within two minutes.");
        }
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// The "none" case passes an empty DISPLAY. The "silent" case takes the first number from :900
    /// to :998 that has no socket file. Both must end with exit code 1 and an error that mentions
    /// --headless.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("silent")]
    public void WithoutADisplayThatAnswersTheWindowReportsItAndExitsWith1(string display)
    {
        using var dir = new TempFolder();
        // A display number no server listens on: the window library gets no answer.
        var silent = Enumerable.Range(900, 99).Select(n => $":{n}").First(d => !File.Exists($"/tmp/.X11-unix/X{d[1..]}"));
        var (code, _, err) = RunProgram(display == "none" ? "" : silent, dir, "--frames", "1");
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("--headless", err);
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void AWindowWhoseDrawingContextCannotBeMadeIsReportedAndExitsWith1()
    {
        // Comes before the display is built, so a machine without the server skips the test
        // instead of failing it.
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        // The software renderer then offers too old a version for the window's context: the native library used to
        // crash on its next call after failing to make it.
        var psi = ProgramStartInfo(x.Display, dir, "--frames", "3");
        // Makes Mesa report OpenGL 2.1, so the X server answers but the request for a newer
        // context fails.
        psi.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        var (code, _, err) = Finish(Process.Start(psi)!);
        Assert.True(code == 1, $"exit {code}: {err}");
        // The text after GLFW shows that the window library's own error is passed on to the user.
        Assert.Contains("skyburst: The window could not be opened (GLFW: Error: ", err);
        Assert.Contains("--headless", err);
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void TheStartSceneIsBuiltWhileTheWindowOpensAndAStartThatCannotGoOnStillSaysWhy()
    {
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        var (code, output, err) = RunProgram(x.Display, dir, "--frames", "2", "--startup-times");
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        int started = Array.FindIndex(lines, l => l.StartsWith("Skyburst started: window", StringComparison.Ordinal));
        int loaded = Array.IndexOf(lines, "Scene loaded: Main");
        int timed = Array.FindIndex(lines, l => l.StartsWith("Start-up:", StringComparison.Ordinal));
        // FindIndex and IndexOf give -1 for a missing line. With started at least 0 and the other
        // two rising from it, all three lines are present and in order.
        Assert.True(started >= 0 && started < loaded && loaded < timed, output);
        Assert.Matches(@"window beside game and start scene [\d.]+ ms .* window alone [\d.]+ ms .* game and start scene alone [\d.]+ ms", lines[timed]);

        (code, _, err) = RunProgram(x.Display, dir, "--frames", "1", "--scene", "Nope");
        // An unknown scene gives 2, which sets it apart from the 1 of a window that cannot be
        // opened.
        Assert.Equal(2, code);
        Assert.Contains("skyburst: --scene: no scene named \"Nope\".", err);
    }

    /// <summary>
    /// Runs one xdotool command line and waits for it to end. The program may not have read the
    /// events by then, so callers wait for their effect in the recording. The exit code is not
    /// looked at: a command that failed shows up as a wait that runs out.
    /// </summary>
    private static void XDo(string display, string args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool", args) { RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void LiveKeyboardAndMouseAreRecordedAndReplayHeadlessToTheSameLog()
    {
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        var rec = dir.File("rec.txt");
        // The fixed step ties game time to the number of frames instead of the clock. The replay
        // below must use the same value, so that recorded times fall on the same frames.
        using var program = new LiveProgram(StartProgram(x.Display, dir, "--scene", "Placeholder", "--dt", "0.0166667", "--record", rec));
        program.WaitForOutput(l => l.Any(s => s.StartsWith("Placeholder scene ready", StringComparison.Ordinal)), "the scene to start");
        // With --sync this waits until a window of that name exists, so the searches below can
        // find it.
        XDo(x.Display, "search --sync --name Skyburst");
        // Counts lines, not occurrences. The blanks in the search words matter: " up " matches a
        // button's release but not the end of "keyup".
        int Count(string text, string what) => text.Split('\n').Count(l => l.Contains(what, StringComparison.Ordinal));
        // Each press is held past two frames, as a person's would be; each step waits until the recording shows it.
        XDo(x.Display, "keydown n sleep 0.1 keyup n");
        program.WaitForFile(rec, r => Count(r, " keyup N") == 1, "the N key in the recording");
        var clicks = new[] { (505, 395), (640, 450), (700, 390), (760, 390) };
        for (int i = 0; i < clicks.Length; i++)
        {
            XDo(x.Display, $"search --name Skyburst mousemove --window %1 {clicks[i].Item1} {clicks[i].Item2} mousedown 1 sleep 0.1 mouseup 1");
            // The next click is sent once i + 1 releases are recorded, so two clicks cannot run
            // into each other on a slow machine.
            program.WaitForFile(rec, r => Count(r, " up ") == i + 1, $"click {i + 1} in the recording");
        }
        // Drags from 300, 300 to 500, 320 with button 1 down, then clicks button 4, which X uses
        // for a wheel step up. That adds one release to those of the clicks, and one wheel line.
        XDo(x.Display, "search --name Skyburst mousemove --window %1 300 300 mousedown 1 mousemove --window %1 500 320 sleep 0.1 mouseup 1 click 4");
        program.WaitForFile(rec, r => Count(r, " up ") == clicks.Length + 1 && Count(r, " wheel ") == 1, "the drag and the wheel in the recording");
        // Lets the program quit by itself, so the exit code is its own and the recording is read
        // after the process has ended.
        XDo(x.Display, "key ctrl+q");
        var (code, live, err) = program.Finish();
        Assert.True(code == 0, $"exit {code}: {err}");
        var recording = File.ReadAllText(rec);
        Assert.Contains(" keydown N", recording);
        Assert.Contains(" down ", recording);

        var replayOut = new StringWriter();
        // Runs in this process without a window, with the live run's scene, step and settings
        // file. A difference in one of these could change the log.
        Assert.Equal(0, App.Run(["--headless", "--verbose", "--scene", "Placeholder", "--dt", "0.0166667", "--script", rec, "--config", dir.File("settings.json")], replayOut, new StringWriter()));
        // Drops lines that may differ between the two runs, along with blank lines. What remains
        // must match in content and order.
        string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("Skyburst started", StringComparison.Ordinal) && !l.StartsWith("Settings created", StringComparison.Ordinal)
                        // The native library's own device notes (upper-case level) differ between a window and a headless run.
                        && !l.StartsWith("WARNING: ", StringComparison.Ordinal) && !l.StartsWith("INFO: ", StringComparison.Ordinal)).ToArray();
        // Shows that the input had an effect, since two logs in which nothing happened would match
        // as well.
        Assert.Contains("Night", Lines(live));
        Assert.Equal(Lines(live), Lines(replayOut.ToString()));
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void ClicksShorterThanAFrameReachTheGame()
    {
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        var rec = dir.File("rec.txt");
        using var program = new LiveProgram(StartProgram(x.Display, dir, "--scene", "Placeholder", "--record", rec));
        program.WaitForOutput(l => l.Any(s => s.StartsWith("Placeholder scene ready", StringComparison.Ordinal)), "the scene to start");
        XDo(x.Display, "search --sync --name Skyburst");
        // xdotool presses and releases at once: both land between two frames. Each click waits for the one before.
        var downs = () => File.ReadAllLines(rec).Where(l => l.Contains(" down ", StringComparison.Ordinal)).ToArray();
        for (int i = 0; i < 5; i++)
        {
            // The clicks are 100 pixels apart, at x 400 to 800, so a recorded line can be traced
            // to its click.
            XDo(x.Display, $"search --name Skyburst mousemove --window %1 {400 + 100 * i} 300 click 1");
            // The text passed in is ignored, as downs reads the file again at each poll and counts
            // the presses in it.
            program.WaitForFile(rec, _ => downs().Length == i + 1, $"click {i + 1} in the recording");
        }
        XDo(x.Display, "key ctrl+q");
        program.WaitForFile(rec, r => r.Contains(" quit"), "the quit in the recording");
        var (code, _, err) = program.Finish();
        Assert.True(code == 0, $"exit {code}: {err}");
        // Each press is followed by its own release where it was clicked (no other press between). Both usually land
        // between two frames (the window would lose that press without its click latch); on a loaded machine the frame
        // may poll between them, so the release may be recorded a frame later.
        var lines = File.ReadAllLines(rec);
        for (int i = 0; i < 5; i++)
        {
            int at = Array.FindIndex(lines, l => l.EndsWith($" down {400 + 100 * i} 300 left", StringComparison.Ordinal));
            Assert.True(at >= 0, $"click {i + 1} is not in the recording");
            // Takes the next button line of either kind. Another press here would mean that this
            // one's release is missing.
            string next = lines.Skip(at + 1).First(l => l.Contains(" up ", StringComparison.Ordinal) || l.Contains(" down ", StringComparison.Ordinal));
            // Drops the first word, the time, because the release may be recorded in a later
            // frame. A line like "1.25 up 500 300 left" is compared as "up 500 300 left".
            Assert.Equal($"up {400 + 100 * i} 300 left", string.Join(' ', next.Split(' ')[1..]));
        }
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void WindowShowsALitDaySceneAndANightSceneWithStarsAndASpotLitGroundAndFollowsAResize()
    {
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        Skip.IfNot(File.Exists(RgbImage.ConvertPath), "ImageMagick is not installed (apt-get install imagemagick).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        // A key comes some time before the picture that shows its effect: N at 0.6 for the night
        // at 2.0, F3 at 2.1 for the statistics at 2.3. The resize follows the scripted pictures,
        // so it shows in the exit picture alone.
        File.WriteAllText(dir.File("s.txt"), $"""
            0.5 screenshot {dir.File("day.png")}
            0.6 key N
            2.0 screenshot {dir.File("night.png")}
            2.1 key F3
            2.3 screenshot {dir.File("stats.png")}
            2.4 key F12
            2.55 screenshot {dir.File("flash.png")}
            2.7 screen 960 540
            3.0 quit
            """);
        var (code, output, err) = RunProgram(x.Display, dir, "--scene", "Placeholder", "--script", dir.File("s.txt"), "--dt", "0.0166667", "--screenshot", dir.File("last.png"));
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("Night", output);

        var day = RgbImage.Load(dir.File("day.png"));
        // The command line gives no size, so this is the window's default.
        Assert.Equal((1280, 720), (day.Width, day.Height));
        Assert.True(day.DistinctColours() > 500, "the day picture is nearly a single colour");
        // The top tenth of the picture stands for the sky and the bottom tenth for the ground.
        var sky = day.Mean(0, 0, 1, 0.1);
        var ground = day.Mean(0, 0.9, 1, 1);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"the top is not a blue sky: {sky}");
        Assert.True(ground.G > ground.B + 20 && ground.G > ground.R, $"the bottom is not green ground: {ground}");
        // White sums to 765, so more than 600 takes at least one very bright pixel.
        Assert.True(day.Brightest(0.4, 0.4, 0.6, 0.75) > 600, "nothing brightly lit in the middle of the scene");

        var night = RgbImage.Load(dir.File("night.png"));
        var nightSky = night.Mean(0, 0, 1, 0.1);
        // Measured against the day sky of the same run: if that sums to 480, the night sky must
        // stay below 120.
        Assert.True(nightSky.R + nightSky.G + nightSky.B < (sky.R + sky.G + sky.B) / 4, $"the night sky is not dark: {nightSky}");
        // Looks for a single bright pixel, since small stars would hardly move a mean.
        Assert.True(night.Brightest(0, 0, 1, 0.15) > 300, "no stars in the night sky");
        var spotLit = night.Mean(0.38, 0.62, 0.45, 0.7);
        var unlit = night.Mean(0, 0.9, 0.15, 1);
        // The added 10 keeps the check meaningful when the unlit corner is almost black: at 1
        // there, the spot must still exceed 12.
        Assert.True(spotLit.G > unlit.G * 2 + 10, $"the spot light does not light the ground: {spotLit} against {unlit}");

        // At 2.5 s a short point-light flash lights the ground.
        var flash = RgbImage.Load(dir.File("flash.png")).Mean(0, 0.5, 1, 1);
        // The same lower half without the flash. The flash must raise its sum by more than 30
        // percent, so 100 would have to pass 130.
        var before = night.Mean(0, 0.5, 1, 1);
        Assert.True(flash.R + flash.G + flash.B > (before.R + before.G + before.B) * 1.3, $"no flash on the ground: {flash} against {before}");

        // F3 draws the statistics box in the top-left corner; F12 saves into the pictures folder.
        var stats = RgbImage.Load(dir.File("stats.png"));
        // Checked before F3 first, so that bright pixels found there afterwards can be put down to
        // the box.
        Assert.True(night.Brightest(0.01, 0.02, 0.19, 0.13) < 500, "the night corner is already bright before F3");
        Assert.True(stats.Brightest(0.01, 0.02, 0.19, 0.13) > 700, "no statistics text after F3");
        // F12 is pressed once, and the scripted pictures go to other paths, so one file is
        // expected.
        Assert.Single(Directory.GetFiles(dir.File("Pictures"), "Skyburst-*.png"));

        // After a resize the night picture (drawn through the bloom buffers) fills the new size, sky above ground.
        var last = RgbImage.Load(dir.File("last.png"));
        Assert.Equal((960, 540), (last.Width, last.Height));
        var lastSky = last.Mean(0, 0, 1, 0.1);
        Assert.True(lastSky.B < sky.B / 2, "the exit screenshot is not the night scene the run ended on");
        // Regions are fractions of the picture, so the lit spot is found at 960x540 just as at
        // 1280x720.
        Assert.True(last.Mean(0.38, 0.62, 0.45, 0.7).G > last.Mean(0, 0, 1, 0.1).G + 10, "the resized picture lost the spot-lit ground");
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void ADamagedFontAndAnOversizedWindowAreReportedAndTheGameRunsOn()
    {
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        Skip.IfNot(File.Exists(RgbImage.ConvertPath), "ImageMagick is not installed (apt-get install imagemagick).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        var content = dir.File("content");
        // Works on a copy, because the font is cut short below and the shipped content serves
        // other tests too.
        foreach (var f in Directory.EnumerateFiles(App.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(App.ContentRoot, f));
            // File.Copy does not create folders, so the parent is made first; creating one that
            // exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var font = Path.Combine(content, Engine.UI.Font.DefaultPath);
        // Keeps the first million bytes. The table directory at the start can still be read, but a
        // table it lists now ends past the end of the file.
        File.WriteAllBytes(font, File.ReadAllBytes(font)[..1_000_000]);
        File.WriteAllText(dir.File("s.txt"), $"""
            0.5 screenshot {dir.File("start.png")}
            0.6 screen 16384 16384
            1.0 screenshot {dir.File("resized.png")}
            1.2 quit
            """);
        var (code, _, err) = RunProgram(x.Display, dir, "--content", content, "--width", "16384", "--height", "16384", "--script", dir.File("s.txt"));
        Assert.True(code == 0, $"exit {code}: {err}");
        var errors = err.Split('\n').Where(l => l.StartsWith("Error: ", StringComparison.Ordinal)).ToArray();
        // Assert.Single also demands that the damage is reported once. Table tags have four
        // characters, hence the blank in 'CFF '.
        Assert.Equal($"Error: Font \"{Engine.UI.Font.DefaultPath}\" is damaged: table 'CFF ' lies past the end of the file; texts use the built-in font.", Assert.Single(errors));
        // One report is for the size on the command line, the other for the script's screen line.
        Assert.Equal(2, err.Split('\n').Count(l => l.Contains("16384x16384 is larger than the display's screen (1280x1024)")));
        // The start screen is drawn, its texts in the built-in font, in a window the size of the screen.
        var start = RgbImage.Load(dir.File("start.png"));
        Assert.Equal((1280, 1024), (start.Width, start.Height));
        Assert.True(start.DistinctColours() > 50, "the start screen is nearly a single colour");
        var resized = RgbImage.Load(dir.File("resized.png"));
        // The second oversized request also leaves the window at the size of the display's screen.
        Assert.Equal((1280, 1024), (resized.Width, resized.Height));
    }
}
