/*
 * Parses the arguments, runs one session and turns the outcomes it handles into an exit code. Run
 * deals with help, the content check and the log file, then RunWithLog builds the settings,
 * preferences, world and backend. Its local function Prepare wires the game and loads the start
 * scene, on the calling thread when headless and on a second one while a window opens. RunFrames
 * then steps and presents until something asks it to stop. Between these steps a null code means
 * carry on, and a number ends the run with that code.
 */
using System.Globalization;
using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Content;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Preferences;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Timing;
using Skyburst.Scripting;
using Skyburst.Settings;

namespace Skyburst;

/// <summary>The program: reads the command line and settings, owns the world and the backend, and runs the frames.</summary>
internal static class App
{
    /// <summary>
    /// Also the result of --help, and of a frame loop that ends by its frame limit, a quit request
    /// or a closed window without the game having failed.
    /// </summary>
    public const int ExitOk = 0;
    /// <summary>
    /// For a run that was asked for correctly but could not be carried out: no usable window, no
    /// start scene in the content folder, or a game that reports Failed after the frames.
    /// </summary>
    public const int ExitFailure = 1;
    /// <summary>
    /// For what the caller can correct in the command: refused options, a bad script, an unknown
    /// scene name, or a log or recording file that cannot be written.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>
    /// Help and the content check return before the log file is created. Parsing comes first and
    /// covers the whole line, so "--help --width 5" is still a usage error, because 5 is below the
    /// minimum of 64.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var startup = new StartupClock();
        startup.Mark("runtime");
        ProgramOptions options;
        try { options = OptionsParser.Parse(args); }
        catch (OptionsException e)
        {
            stderr.WriteLine("skyburst: " + e.Message);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(OptionsParser.Usage);
            return ExitOk;
        }
        if (options.CheckContent) return CheckContent(ContentRootOf(options), stdout);

        var log = new Log();
        log.AddSink(new WriterLogSink(stdout, stderr, options.Verbose));
        FileLogSink? fileSink = null;
        if (options.LogFile is not null)
        {
            string path = options.LogFile;
            try
            {
                // The callback covers a write that fails later and only costs the log, while a
                // failure to create the file ends the run below. It prints straight to stderr,
                // since a message sent through the log would come back to this same sink.
                fileSink = new FileLogSink(path, reason =>
                    stderr.WriteLine($"skyburst: --log: writing \"{path}\" failed ({reason}); the log file is not written from here on, the run goes on."));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"skyburst: --log: cannot write \"{options.LogFile}\": {e.Message}");
                return ExitUsage;
            }
            log.AddSink(fileSink);
        }
        // The sink is closed last, after RunWithLog has released the game, recorder and backend,
        // so what they log while closing can still reach the file.
        try { return RunWithLog(options, log, startup, stdout, stderr); }
        finally { fileSink?.Dispose(); }
    }

    private static int RunWithLog(ProgramOptions options, Log log, StartupClock startup, TextWriter stdout, TextWriter stderr)
    {
        List<ScriptAction>? script = null;
        if (options.Script is not null)
        {
            // Parsed before the world and backend exist, so a bad script ends the run without a
            // window appearing. A null script later means that the devices are used.
            try { script = ScriptParser.ParseFile(options.Script); }
            catch (ScriptException e)
            {
                stderr.WriteLine("skyburst: " + e.Message);
                return ExitUsage;
            }
        }

        var settingsPath = options.Config ?? SettingsFile.DefaultPath();
        var settings = SettingsFile.Load(settingsPath, log);
        // The command line wins over the settings for each side separately: --width 800 with
        // settings of 1280x720 gives 800x720.
        int width = options.Width ?? settings.Width, height = options.Height ?? settings.Height;
        // Preferences live beside whichever settings file is in use, so another --config folder
        // also brings its own preferences. GetFullPath gives a bare file name a folder to take.
        var preferences = new PreferenceStore(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, "preferences.json"), log);
        var world = new World(new WorldOptions { Seed = options.Seed, Log = log, Preferences = preferences, ContentRoot = ContentRootOf(options) });
        startup.Mark("settings and world");

        IPlatformBackend backend;
        RaylibBackend? window = null;
        // From here on a null window also stands for a headless run; the start-up marks and the
        // choice of thread below depend on it.
        if (options.Headless) backend = new NullBackend(width, height);
        else
        {
            try
            {
                // With open: false the window is only prepared here; Open is called further down,
                // beside the building of the game. DllNotFoundException is what .NET throws when a
                // native library is missing.
                backend = window = new RaylibBackend(new WindowOptions
                {
                    Width = width, Height = height, Fullscreen = options.Fullscreen || settings.Fullscreen,
                }, log, open: false);
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                stderr.WriteLine("skyburst: " + e.Message);
                return ExitFailure;
            }
        }

        // The inner finally runs before this using ends, so the recorder and the game are released
        // while the backend still exists.
        using (backend)
        {
            // Phases are marked one by one only when they run one after another. With a window two
            // of them overlap, so they share one mark and get their separate times as notes.
            if (window is null) startup.Mark("window");
            backend.Settings.Bloom = settings.Bloom;
            var hooks = new ScriptHooks(backend, log);
            var context = new ProgramContext(world, backend, settings, options, hooks);
            double step = options.Dt ?? 1.0 / 60.0;
            // --dt makes a windowed run use fixed steps too, so game time no longer follows the
            // speed of the machine: 120 frames at 1/60 hand the world 2 seconds, however long they
            // take.
            IFrameClock clock = options.Headless || options.Dt is not null ? new FixedStepClock(step) : new StopwatchClock();
            // Declared outside the try and assigned inside Prepare, so the finally can release
            // whatever was made before a failure.
            GameWiring? game = null;
            InputRecorder? recorder = null;
            try
            {
                int? stop;
                if (window is null) stop = Prepare();
                else
                {
                    // The window opens on this thread, the one that will draw, while the game is wired and its start
                    // scene built on another: building touches no window and opening touches no world, the library's
                    // messages wait until both are done, and the frames start after that.
                    var preparing = Task.Factory.StartNew(() =>
                    {
                        // Prepare runs on another thread here, so the world is made current on
                        // that thread, and again on the drawing thread once the building is over.
                        world.MakeCurrent();
                        var watch = System.Diagnostics.Stopwatch.StartNew();
                        var result = Prepare();
                        // LongRunning asks for a thread of its own rather than holding one of the
                        // pool's for the whole load.
                        return (result, watch.Elapsed);
                    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                    var opening = System.Diagnostics.Stopwatch.StartNew();
                    // A failure to open is kept, not returned at once: the other thread is still
                    // building, and leaving now would dispose the game and backend under it.
                    string? openFailure = null;
                    try { window.Open(); }
                    catch (InvalidOperationException e) { openFailure = e.Message; }
                    // Read before the wait, so it times the opening alone. GetResult then rethrows
                    // an exception from the building as it was, without an AggregateException
                    // around it.
                    var opened = opening.Elapsed;
                    (stop, var built) = preparing.GetAwaiter().GetResult();
                    world.MakeCurrent();
                    window.ReportNativeMessages();
                    startup.Mark("window beside game and start scene");
                    startup.Note("window alone", opened);
                    startup.Note("game and start scene alone", built);
                    // Replaces the code from Prepare: an unknown scene (2) together with a window
                    // that does not open ends with 1.
                    if (openFailure is not null)
                    {
                        stderr.WriteLine("skyburst: " + openFailure);
                        stop = ExitFailure;
                    }
                }
                if (stop is { } code) return code;

                int frames = RunFrames(world, backend, clock, options.Frames, options.StatsEvery, stdout, options.StartupTimes ? startup : null);
                // Reached only when the frame loop ends normally; after an early exit or an
                // exception the recorder is disposed without Finish.
                recorder?.Finish();
                if (options.Screenshot is not null)
                {
                    // The frame is drawn again from the final state so the picture is exactly what the run ended on.
                    backend.RequestScreenshot(options.Screenshot);
                    backend.Present(world);
                }
                log.Info(string.Create(CultureInfo.InvariantCulture, $"Stopped after {frames} frames, game time {world.Time.TimeAsDouble:0.000} s"));
                // Prepare assigns game before it can return null, so it is set here. The check
                // comes last so that a failed game still leaves its recording, screenshot and
                // closing log line.
                if (game!.Failed) return ExitFailure;
            }
            finally
            {
                recorder?.Dispose();
                game?.Dispose();
            }

            // Wires the game, checks the start scene and loads it: an exit code when the run cannot go on, else null.
            int? Prepare()
            {
                game = GameWiring.Install(context);
                if (window is null) startup.Mark("game wiring");
                // StartScene returns only scenes that exist, so the Has check below can fail only
                // for a name given with --scene.
                string? scene = options.Scene ?? StartScene(world);
                if (scene is null)
                {
                    stderr.WriteLine($"skyburst: the content folder \"{world.Resources.ContentRoot}\" holds no start scene (scenes/{GameWiring.StartScene}.json or scenes/{PlaceholderScene}.json).");
                    return ExitFailure;
                }
                if (!world.Scenes.Has(scene))
                {
                    stderr.WriteLine($"skyburst: --scene: no scene named \"{scene}\".");
                    return ExitUsage;
                }
                // A script replaces the devices altogether. The screen size is passed as a
                // function because the window may still be opening now and can change size later.
                var source = script is null
                    ? backend.Devices
                    : new ScriptInputSource(script, world, hooks, () => (backend.Width, backend.Height));
                if (options.Record is not null)
                {
                    try
                    {
                        var header = string.Create(CultureInfo.InvariantCulture,
                            $"Skyburst input recording: seed {options.Seed}, step {(clock is FixedStepClock ? step.ToString("R", CultureInfo.InvariantCulture) : "live")}, screen {width}x{height}; replay with --script");
                        // The recorder wraps the chosen source, so --script with --record records
                        // the script's input. The "R" format keeps every digit of the step for an
                        // exact replay. An existing file is overwritten, and AutoFlush passes each
                        // write on at once, so little is lost if the run breaks off.
                        recorder = new InputRecorder(source, () => world.Time.TimeAsDouble, new StreamWriter(options.Record) { AutoFlush = true }, header);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        stderr.WriteLine($"skyburst: --record: cannot write \"{options.Record}\": {e.Message}");
                        return ExitUsage;
                    }
                    source = recorder;
                    hooks.Selected = recorder.RecordSelect;
                }
                world.Input.Source = source;
                log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Skyburst started: {(options.Headless ? "headless" : "window")} {width}x{height}, seed {options.Seed}, step {(clock is FixedStepClock ? step.ToString("0.######", CultureInfo.InvariantCulture) + " s" : "real time")}"));
                // Subscribed before the load below, so the start scene is logged like later ones.
                world.Scenes.SceneLoaded += name => log.Info($"Scene loaded: {name}");
                world.Scenes.LoadSceneNow(scene);
                if (window is null) startup.Mark("start scene");
                // Unpacked on worker threads while the window opens and during the first step: the first frame only
                // uploads its pictures. (Nothing draws headless.)
                else game.PrefetchPictures();
                return null;
            }
        }
        return ExitOk;
    }

    /// <summary>
    /// Returns the number of completed frames; a null maxFrames sets no limit. The stop conditions
    /// are read only between frames, so the frame in which a quit is requested is still presented
    /// and counted.
    /// </summary>
    private static int RunFrames(World world, IPlatformBackend backend, IFrameClock clock, int? maxFrames, int? statsEvery, TextWriter stdout, StartupClock? startup)
    {
        int frames = 0;
        while ((maxFrames is null || frames < maxFrames) && !world.Application.QuitRequested && !backend.CloseRequested)
        {
            world.Step(clock.NextDelta());
            if (frames == 0) startup?.Mark("first step");
            backend.Present(world);
            if (frames == 0 && startup is not null)
            {
                startup.Mark("first frame");
                stdout.WriteLine(startup.Finish());
            }
            frames++;
            // Counted after the increment: with --stats 100 and --frames 250, lines appear after
            // frames 100 and 200. The parser refuses values below 1, so the remainder never
            // divides by zero.
            if (statsEvery is { } every && frames % every == 0) stdout.WriteLine(RunStatistics.Line(world, frames));
        }
        return frames;
    }

    /// <summary>The content folder beside the program.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The small lit test scene (content/scenes/Placeholder.json), the start scene when the game's is missing.</summary>
    public const string PlaceholderScene = "Placeholder";

    /// <summary>
    /// The game's own scene wins over the placeholder; null means neither exists, which Prepare
    /// reports as a failure.
    /// </summary>
    private static string? StartScene(World world) =>
        world.Scenes.Has(GameWiring.StartScene) ? GameWiring.StartScene : world.Scenes.Has(PlaceholderScene) ? PlaceholderScene : null;

    /// <summary>
    /// A relative --content is resolved against the current folder, the default against the
    /// program's folder.
    /// </summary>
    private static string ContentRootOf(ProgramOptions options) => options.Content is null ? ContentRoot : Path.GetFullPath(options.Content);

    /// <summary>
    /// The checker's result becomes the exit code directly, without a world or backend being made
    /// here.
    /// </summary>
    private static int CheckContent(string contentRoot, TextWriter stdout) =>
        // The loaders report to the checker's log, so a problem line can give the loader's reason.
        ContentChecker.Run(contentRoot, stdout, GameWiring.ComponentTypes(),
            (assets, resources) => StandardAssets.Register(assets, resources, resources.Log), GameWiring.ContentChecks);
}
