/*
 * Turns the argument list into ProgramOptions, or throws an OptionsException whose message the
 * program prints. Parse walks the list once from left to right, and options with a value draw it
 * through a local function that moves the same index. A value's own form and range are checked as
 * it is read. Rules about files and combinations wait until the whole line is known, so the order
 * of options does not affect them. The checks look at the file system but write nothing, and a
 * repeated option keeps its last value.
 */
using System.Globalization;
using Skyburst.Engine.Platform;

namespace Skyburst.Cli;

internal static class OptionsParser
{
    /// <summary>
    /// The ranges are typed by hand here and again in Parse, so change both together. The
    /// indentation of the closing quotes is cut from every line of the text.
    /// </summary>
    public const string Usage = """
        Usage: Skyburst [options]

          --width N          window width in pixels (64 to 16384; default from settings, 1280)
          --height N         window height in pixels (64 to 16384; default from settings, 720)
          --fullscreen       start fullscreen (F11 toggles)
          --headless         no window and no sound; a virtual screen of the window's size
          --frames N         stop after N frames
          --stats N          every N frames print memory, objects, emitters and particles
          --startup-times    after the first frame print how long each start-up phase took
          --dt S             fixed frame step in seconds (0 < S <= 1; headless default 1/60)
          --seed N           random seed (default 1)
          --scene NAME       start scene (default: the start scene)
          --script FILE      play an input script instead of the devices
          --record FILE      write this run's input as a script
          --show FILE        load a saved show and fire it (headless without --frames or
                             --script: stop when the show is over)
          --log FILE         also write the whole debug log to FILE
          --verbose          show every debug line on the console (default: warnings and errors)
          --screenshot FILE  save the last frame at exit as PNG (window only)
          --config FILE      settings file (default: $XDG_CONFIG_HOME/Skyburst/settings.json)
          --host KIND        host application: none (the desktop) or simulated (a phone host that
                             answers from the settings file's host section)
          --channel NAME     channel the simulated host answers (xiaomi, overseas, oppo, vivo, hw,
                             hwiaa, hwedu, none, ...; implies --host simulated)
          --age N            age rating the simulated host answers (0 to 99; implies --host simulated)
          --content DIR      content folder (default: content/ beside the program)
          --check-content    load every scene and template, print each problem, exit 1 if any
          --help             show this text

        Keys: F3 statistics, F11 fullscreen, F12 screenshot (pictures folder), Ctrl+Q quit.
        """;

    /// <summary>
    /// Stops at the first problem, so the user sees one message at a time. Options that are not
    /// given keep the defaults of ProgramOptions.
    /// </summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // A following "--" word counts as a missing value, so "--log --verbose" is refused
                // rather than writing a file called "--verbose". A single dash passes, which lets
                // "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{a} needs a value.");
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new OptionsException($"{a} needs a value, not an empty one.");
                // Moving the shared index keeps the loop from reading the value as an option: for
                // "--width 800", i goes from 0 to 1 here and the loop continues at 2.
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--width": o.Width = Int(a, Value(), 64, 16384); break;
                case "--height": o.Height = Int(a, Value(), 64, 16384); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Int(a, Value(), 1, int.MaxValue); break;
                // The minimum of 1 matters beyond good sense: the frame loop takes a remainder by
                // this number, and 0 would throw there.
                case "--stats": o.StatsEvery = Int(a, Value(), 1, int.MaxValue); break;
                case "--dt": o.Dt = Seconds(a, Value()); break;
                case "--seed": o.Seed = Int(a, Value(), int.MinValue, int.MaxValue); break;
                case "--scene": o.Scene = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--record": o.Record = Value(); break;
                case "--show": o.Show = Value(); break;
                case "--log": o.LogFile = Value(); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--config": o.Config = Value(); break;
                case "--content": o.Content = Value(); break;
                case "--check-content": o.CheckContent = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--startup-times": o.StartupTimes = true; break;
                case "--channel":
                    o.Channel = Value();
                    // Only the form is checked, not whether the name is a known channel, so a new
                    // channel needs no change here.
                    if (!IsChannelName(o.Channel)) throw new OptionsException($"--channel: \"{o.Channel}\" is not a channel name (1 to 32 letters, digits, '-' or '_').");
                    break;
                case "--age": o.Age = Int(a, Value(), 0, 99); break;
                case "--host":
                    o.Host = Value();
                    if (o.Host is not ("none" or "simulated")) throw new OptionsException($"--host: \"{o.Host}\" is not none or simulated.");
                    break;
                default: throw new OptionsException($"Unknown option \"{a}\" (see --help).");
            }
        }
        // Checked after the loop, so the pair is refused whichever of the two options comes first.
        if (o.Headless && o.Screenshot is not null) throw new OptionsException("--screenshot needs a window; it cannot be used with --headless.");
        if (o.Headless && o.Fullscreen) throw new OptionsException("--fullscreen needs a window; it cannot be used with --headless.");
        if (o.Script is not null) RequireFile("--script", o.Script, mustExist: true);
        if (o.Show is not null) RequireFile("--show", o.Show, mustExist: true);
        // A missing settings file is accepted, but a path that exists must still be a plain file.
        if (o.Config is not null) RequireFile("--config", o.Config, mustExist: false);
        // Directory.Exists is also false for a path that names a file, so that case gets the same
        // message.
        if (o.Content is not null && !Directory.Exists(o.Content)) throw new OptionsException($"--content: folder \"{o.Content}\" not found.");
        if (o.Host == "none" && (o.Channel is not null || o.Age is not null))
            throw new OptionsException("--channel and --age are answered by the simulated host; they cannot be used with --host none.");
        // Runs after the file checks, so a missing script is reported as missing before any clash
        // of names is looked for.
        RefuseSharedFiles(o);
        return o;
    }

    /// <summary>
    /// ASCII only, so an accented letter is refused: "hw_1" passes, "a b" does not.
    /// </summary>
    private static bool IsChannelName(string s) =>
        s.Length is >= 1 and <= 32 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>An input file must be a plain file: a pipe would wait forever, a device would never end.</summary>
    private static void RequireFile(string option, string path, bool mustExist)
    {
        // Kinds without a case pass, which includes a missing file when mustExist is false.
        switch (LocalFile.KindOf(path))
        {
            case FileKind.Missing when mustExist: throw new OptionsException($"{option}: file \"{path}\" not found.");
            case FileKind.Directory: throw new OptionsException($"{option}: \"{path}\" is a folder, not a file.");
            case FileKind.Special: throw new OptionsException($"{option}: \"{path}\" is not a regular file (a pipe, device or socket).");
            case FileKind.Unreachable: throw new OptionsException($"{option}: \"{path}\" cannot be reached (a loop of links, or a folder that may not be entered).");
        }
    }

    /// <summary>A file the run writes must not be one it reads or another it writes: the first write would destroy it.</summary>
    private static void RefuseSharedFiles(ProgramOptions o)
    {
        // Options that were not given are left out, so two absent ones never count as the same
        // file. Inputs are added before outputs, so "--script a.txt --record a.txt" is reported as
        // "--record and --script name the same file".
        var files = new List<(string Option, string Path)>();
        void Add(string option, string? path)
        {
            if (path is not null) files.Add((option, SamePathKey(path)));
        }
        Add("--script", o.Script);
        Add("--show", o.Show);
        Add("--config", o.Config);
        Add("--record", o.Record);
        Add("--log", o.LogFile);
        Add("--screenshot", o.Screenshot);
        for (int i = 0; i < files.Count; i++)
            for (int j = i + 1; j < files.Count; j++)
                if (files[i].Path == files[j].Path)
                    throw new OptionsException($"{files[j].Option} and {files[i].Option} name the same file \"{files[j].Path}\"; writing one would destroy the other.");
    }

    /// <summary>The full path with links followed, so two spellings of one file compare equal.</summary>
    private static string SamePathKey(string path)
    {
        // Makes relative spellings equal first: "x.txt" and "./x.txt" give one full path.
        var full = Path.GetFullPath(path);
        try
        {
            // The folder is resolved apart from the file because an output file may not exist yet:
            // if /tmp/a links to /tmp/b, a new /tmp/a/x becomes /tmp/b/x. ResolveLinkTarget
            // returns null for something that is not a link, and the path then stays as it was.
            var dir = Path.GetDirectoryName(full);
            if (dir is not null && Directory.Exists(dir))
                full = Path.Combine(Directory.ResolveLinkTarget(dir, returnFinalTarget: true)?.FullName ?? dir, Path.GetFileName(full));
            if (File.Exists(full)) full = File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException) { }
        // After an IOException this is the path as far as it was resolved, so the comparison still
        // takes place.
        return full;
    }

    /// <summary>
    /// Both limits are allowed values. Spaces around the number and a leading sign are accepted, a
    /// decimal point or thousands separator is not. A number too large for an int fails the parse,
    /// so 3000000000 is reported as not a whole number rather than as out of range.
    /// </summary>
    private static int Int(string name, string s, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new OptionsException($"{name}: \"{s}\" is not a whole number.");
        if (v < min || v > max) throw new OptionsException($"{name}: {v} is outside {min} to {max}.");
        return v;
    }

    /// <summary>
    /// The invariant culture makes the point the decimal sign on every machine: "0.5" and "1e-2"
    /// are accepted, "0,5" and "1/60" are not. IsFinite turns away NaN and infinity, which TryParse
    /// would let through.
    /// </summary>
    private static double Seconds(string name, string s)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new OptionsException($"{name}: \"{s}\" is not a number of seconds.");
        // 0 is refused because time would stand still, while exactly 1 is allowed.
        if (!(v > 0 && v <= 1)) throw new OptionsException($"{name}: {s} must be above 0 and at most 1 second.");
        return v;
    }
}
