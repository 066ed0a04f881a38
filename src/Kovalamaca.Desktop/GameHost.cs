using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>Starts the engine with the game's scenes and runs it headless or in the window.</summary>
public static class GameHost
{
    public const double HeadlessFrameSeconds = FrameRunner.DefaultFrameSeconds;

    public static int Run(RunOptions options)
    {
        if (!options.Headless && WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage(problem));
            return 4;
        }
        if (options.Headless && options.Screenshot is not null)
            Console.Error.WriteLine("--screenshot needs the window; it is ignored with --headless");
        string? settingsDir = null, stateDir = null, noHome = null;
        if (options.DataDir is null)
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
        using var dataLock = DataDirectoryLock.Acquire(options.DataDir is not null ? [options.DataDir] : [settingsDir, stateDir]);
        if (dataLock.HeldElsewhere is { } busy)
        {
            Console.Error.WriteLine($"Another copy of the game is running on the data directory {busy}; " +
                "close it first, or give this copy a directory of its own with --data-dir DIR");
            return DataDirectoryBusyExitCode;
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
            return 2;
        }
        int result;
        using (var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Headless = options.Headless,
            ScreenWidth = options.Headless ? 1080 : windowW,
            ScreenHeight = options.Headless ? 1920 : windowH,
            DataDirectory = options.DataDir,
            SettingsDirectory = settingsDir,
            StateDirectory = stateDir,
            EventWriter = events,
            Verbose = options.Verbose,
            ThrowOnError = false,
        }))
        using (var signals = new QuitSignals(engine))
        {
            if (noHome is not null) engine.Settings.KeepInMemoryOnly(noHome);
            var runner = new FrameRunner(engine, HeadlessFrameSeconds);
            if (options.Demo) DemoScene.Install(engine);
            else MatchDriver.Install(engine, runner, options);
            result = options.Headless ? RunHeadless(runner, options) : WindowHost.Run(runner, options);
            // Stopped by a signal: the quit above ran as for a closed window; the exit code says which signal.
            if (signals.Received is { } code) result = code;
        }
        if (events is not null) CloseTrace(events);
        return result;
    }

    /// <summary>Exit code of a copy started on a data directory another running copy holds.</summary>
    public const int DataDirectoryBusyExitCode = 6;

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

    private static int RunHeadless(FrameRunner runner, RunOptions options)
    {
        runner.RunToQuit(options.Frames);
        runner.Engine.Quit();
        return 0;
    }
}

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
