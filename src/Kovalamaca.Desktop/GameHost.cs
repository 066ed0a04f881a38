using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>Starts the engine with the game's scenes and runs it headless or in the window.</summary>
public static class GameHost
{
    public const double HeadlessFrameSeconds = FrameRunner.DefaultFrameSeconds;

    public static int Run(RunOptions options)
    {
        Replay? replay = null;
        if (options.Replay is string file)
        {
            try
            {
                replay = ReplayFile.Read(file);
            }
            catch (ReplayFileException e)
            {
                Console.Error.WriteLine($"Cannot replay {e.Message}");
                return ExitCodes.BadInput;
            }
            options = ReplayOptions(replay, options);
        }
        // A recording goes only to a file or a new name: said before the session starts, not at its first match's end.
        else if (options.Record is string recordTo && ReplayFile.TargetProblem(recordTo) is { } cannot)
        {
            Console.Error.WriteLine($"Cannot record to {recordTo}: {cannot}");
            return ExitCodes.BadInput;
        }
        if (!options.Headless && WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage(problem));
            return ExitCodes.NoDisplay;
        }
        if (options.Headless && options.Screenshot is not null)
            Console.Error.WriteLine("--screenshot needs the window; it is ignored with --headless");
        // A replay never touches the player's settings, analytics or log: it keeps them in memory,
        // so it needs no data directory and can be watched beside a running game.
        bool own = replay is null;
        string? settingsDir = null, stateDir = null, noHome = null;
        if (own && options.DataDir is null)
        {
            settingsDir = UserDirectories.Config();
            stateDir = UserDirectories.State();
            if (settingsDir is null)
            {
                noHome = $"No home directory to keep settings in ({UserDirectories.HomeProblem()}): they are kept for this run only; " +
                    "--data-dir DIR keeps them in DIR";
                Console.Error.WriteLine(noHome);
            }
        }
        // One data directory belongs to one running game: a second copy would overwrite its saves.
        using var dataLock = DataDirectoryLock.Acquire(!own ? [] : options.DataDir is not null ? [options.DataDir] : [settingsDir, stateDir]);
        if (dataLock.HeldElsewhere is { } busy)
        {
            Console.Error.WriteLine($"Another copy of the game is running on the data directory {busy}; " +
                "close it first, or give this copy a directory of its own with --data-dir DIR");
            return ExitCodes.DataDirectoryBusy;
        }
        if (dataLock.Broken is { } broken)
        {
            Console.Error.WriteLine($"The data directory cannot be locked for this copy of the game ({broken}): it is in use or broken; " +
                $"if no other copy runs, remove {DataDirectoryLock.FileName} there, or give this copy a directory of its own with --data-dir DIR");
            return ExitCodes.DataDirectoryBusy;
        }
        // The window's size, fitted to what the game lays out and the screen holds before anything is built for it.
        var (windowW, windowH, sizeNote) = options.Headless ? (options.WindowWidth, options.WindowHeight, null)
            : WindowSize.Fit(options.WindowWidth, options.WindowHeight, XServer.ScreenSize(Environment.GetEnvironmentVariable("DISPLAY") ?? ""));
        if (sizeNote is not null) Console.Error.WriteLine(sizeNote);
        TextWriter? events = null;
        try
        {
            if (options.Events == "-") events = Console.Out;
            else if (options.Events is not null) events = new StreamWriter(options.Events);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the event trace to '{options.Events}': {e.Message}");
            return ExitCodes.BadInput;
        }
        int result;
        using (var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Headless = options.Headless,
            ScreenWidth = replay?.ScreenWidth ?? (options.Headless ? 1080 : windowW),
            ScreenHeight = replay?.ScreenHeight ?? (options.Headless ? 1920 : windowH),
            DataDirectory = own ? options.DataDir : null,
            SettingsDirectory = settingsDir,
            StateDirectory = stateDir,
            EventWriter = events,
            Verbose = options.Verbose,
            ThrowOnError = false,
        }))
        using (var signals = new QuitSignals(engine))
        {
            if (noHome is not null) engine.Settings.KeepInMemoryOnly(noHome);
            replay?.ApplySettings(engine.Settings);
            var runner = new FrameRunner(engine, HeadlessFrameSeconds);
            // The recording's hook or the playback's comes first: what the autopilot does after it is replayed by the autopilot itself.
            var playback = replay is null ? null : new InputPlayback(runner, replay.Input);
            bool records = replay is null && !options.Demo && options.Watcher is null && (!options.Headless || options.Record is not null);
            var recorder = records ? new SessionRecorder(runner, options, options.DataDir ?? stateDir, options.Record) : null;
            GameSession? session = null;
            if (options.Demo) DemoScene.Install(engine);
            else session = MatchDriver.Install(engine, runner, options);
            if (session is not null) recorder?.Attach(session);
            // A recording replays with the Replay buttons its session had: it was recorded, so they were there.
            if (session is not null && playback is not null) session.ReplaysAvailable = true;
            // Headless runs never open the sound card; their cues go into the trace only.
            using (var sound = options.Headless || options.NoSound ? null : Sound.DesktopSound.Open(engine, options.Verbose))
            {
                result = options.Headless
                    ? RunHeadless(runner, options, playback)
                    : WindowHost.Run(runner, options, new WindowSession(session, recorder, playback, replay));
            }
            recorder?.Save();
            if (playback is not null)
            {
                Console.Error.WriteLine($"Replayed {playback.Frame} of {playback.Frames} frames; " +
                    (engine.ErrorCount == 0 ? "no errors" : $"{engine.ErrorCount} errors, as logged above"));
            }
            // Stopped by a signal: the quit above ran as for a closed window; the exit code says which signal.
            if (signals.Received is { } code) result = code;
        }
        if (events is not null) CloseTrace(events);
        return result;
    }

    /// <summary>Flushes and closes the event trace; a trace that cannot take its last lines loses them, and nothing else.</summary>
    private static void CloseTrace(TextWriter events)
    {
        try
        {
            events.Flush();
            if (events != Console.Out) events.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            try { if (events != Console.Out) events.Dispose(); }
            catch (Exception again) when (again is IOException or ObjectDisposedException or NotSupportedException) { }
        }
    }

    /// <summary>
    /// The options a recording was made with; from the command line only how to show it (headless,
    /// frames, screenshot, trace, log, edge smoothing, sound). A replay keeps no data of its own and
    /// records nothing.
    /// </summary>
    internal static RunOptions ReplayOptions(Replay replay, RunOptions shown) => shown with
    {
        Seed = replay.Seed,
        Side = replay.Side,
        Autopilot = replay.Autopilot,
        Matches = replay.MatchLimit,
        Characters = replay.Characters,
        WindowWidth = replay.ScreenWidth,
        WindowHeight = replay.ScreenHeight,
        DataDir = null,
        Demo = false,
        Watcher = null,
        Record = null,
    };

    private static int RunHeadless(FrameRunner runner, RunOptions options, InputPlayback? playback)
    {
        if (playback is null) runner.RunToQuit(options.Frames);
        else
        {
            long limit = options.Frames > 0 ? Math.Min(options.Frames, playback.Frames) : playback.Frames;
            while (!runner.Engine.QuitRequested && playback.Frame < limit) runner.Step();
        }
        runner.Engine.Quit();
        return ExitCodes.Ok;
    }
}

/// <summary>What the window needs besides the engine: the game's session, the recording and, when watching one, the replay.</summary>
internal sealed record WindowSession(GameSession? Game, SessionRecorder? Recorder, InputPlayback? Playback, Replay? Replay);

/// <summary>
/// The user's XDG directories for settings and for state (analytics, logs). Each is an absolute
/// path, or null when there is none: the XDG variable is unset or relative and the home
/// directory is unset, relative or missing (then nothing is written to whatever directory the
/// game happened to start in).
/// </summary>
public static class UserDirectories
{
    public static string? Config() => Under(Base("XDG_CONFIG_HOME", ".config"));

    public static string? State() => Under(Base("XDG_STATE_HOME", Path.Combine(".local", "state")));

    /// <summary>What is wrong with the home directory, in a few words ("" when nothing is).</summary>
    public static string HomeProblem()
    {
        var home = HomeVariable();
        if (string.IsNullOrEmpty(home)) return "HOME is not set";
        if (!Path.IsPathRooted(home)) return $"HOME={home} is not an absolute path";
        if (!Directory.Exists(home)) return $"HOME={home} does not exist";
        return "";
    }

    private static string? Under(string? dir) => dir is null ? null : Path.Combine(dir, "kovalamaca");

    private static string? HomeVariable() =>
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : Environment.GetEnvironmentVariable("HOME");

    private static string? Base(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        if (HomeProblem().Length > 0) return null;
        return Path.Combine(HomeVariable()!, fallback);
    }
}
