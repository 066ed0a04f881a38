/*
 * Runs the program from parsed options to an exit code. Run checks the display, opens the event
 * trace, builds the engine, installs either the demo scene or the match, and hands the frame
 * runner to the headless loop or the window. UserDirectories supplies the settings and state
 * folders when no data directory is given.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>Starts the engine with the game's scenes and runs it headless or in the window.</summary>
public static class GameHost
{
    public const double HeadlessFrameSeconds = FrameRunner.DefaultFrameSeconds;

    /// <summary>
    /// Returns 4 when there is no usable display, 2 when the trace cannot be opened, 0 after a
    /// headless run, and otherwise the window's own result.
    /// </summary>
    public static int Run(RunOptions options)
    {
        if (!options.Headless && WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage(problem));
            return 4;
        }
        if (options.Headless && options.Screenshot is not null)
            Console.Error.WriteLine("--screenshot needs the window; it is ignored with --headless");
        TextWriter? events = null;
        try
        {
            // A single dash sends the trace to standard output; any other value is a path, and an
            // existing file there is overwritten.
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
            ScreenWidth = options.Headless ? 1080 : options.WindowWidth,
            ScreenHeight = options.Headless ? 1920 : options.WindowHeight,
            DataDirectory = options.DataDir,
            SettingsDirectory = options.DataDir is null ? UserDirectories.Config() : null,
            StateDirectory = options.DataDir is null ? UserDirectories.State() : null,
            EventWriter = events,
            Verbose = options.Verbose,
            ThrowOnError = false,
        }))
        {
            var runner = new FrameRunner(engine, HeadlessFrameSeconds);
            // Installed before the first frame, since the match may hook its autopilot into the
            // runner's BeforeFrame.
            if (options.Demo) DemoScene.Install(engine);
            else MatchDriver.Install(engine, runner, options);
            result = options.Headless ? RunHeadless(runner, options) : WindowHost.Run(runner, options);
        }
        // Comes after the engine is disposed, so the writer stays open for as long as the engine
        // holds it. Standard output is flushed but left open, as it belongs to the process.
        events?.Flush();
        if (events is not null && events != Console.Out) events.Dispose();
        return result;
    }

    private static int RunHeadless(FrameRunner runner, RunOptions options)
    {
        runner.RunToQuit(options.Frames);
        runner.Engine.Quit();
        return 0;
    }
}

/// <summary>The user's XDG directories for settings and for state (analytics, logs).</summary>
public static class UserDirectories
{
    public static string Config() => Path.Combine(Base("XDG_CONFIG_HOME", ".config"), "kovalamaca");

    public static string State() => Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), "kovalamaca");

    private static string Base(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // An unset, empty or relative value is ignored in favour of the home directory: without
        // XDG_CONFIG_HOME, settings go to .config/kovalamaca there.
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
