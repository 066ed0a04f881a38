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
                return 2;
            }
            options = ReplayOptions(replay, options);
        }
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
            if (options.Events == "-") events = Console.Out;
            else if (options.Events is not null) events = new StreamWriter(options.Events);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the event trace to '{options.Events}': {e.Message}");
            return 2;
        }
        int result;
        // A replay never touches the player's settings, analytics or log: it keeps them in memory.
        bool own = replay is null;
        using (var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Headless = options.Headless,
            ScreenWidth = replay?.ScreenWidth ?? (options.Headless ? 1080 : options.WindowWidth),
            ScreenHeight = replay?.ScreenHeight ?? (options.Headless ? 1920 : options.WindowHeight),
            DataDirectory = own ? options.DataDir : null,
            SettingsDirectory = own && options.DataDir is null ? UserDirectories.Config() : null,
            StateDirectory = own && options.DataDir is null ? UserDirectories.State() : null,
            EventWriter = events,
            Verbose = options.Verbose,
            ThrowOnError = false,
        }))
        {
            replay?.ApplySettings(engine.Settings);
            var runner = new FrameRunner(engine, HeadlessFrameSeconds);
            // The recording's hook or the playback's comes first: what the autopilot does after it is replayed by the autopilot itself.
            var playback = replay is null ? null : new InputPlayback(runner, replay.Input);
            bool records = replay is null && !options.Demo && options.Watcher is null && (!options.Headless || options.Record is not null);
            var recorder = records ? new SessionRecorder(runner, options, options.DataDir ?? UserDirectories.State(), options.Record) : null;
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
        }
        events?.Flush();
        if (events is not null && events != Console.Out) events.Dispose();
        return result;
    }

    /// <summary>The options a recording was made with, and from the command line how to show it (headless, trace, log).</summary>
    internal static RunOptions ReplayOptions(Replay replay, RunOptions shown) => new()
    {
        Headless = shown.Headless,
        Seed = replay.Seed,
        Side = replay.Side,
        Autopilot = replay.Autopilot,
        Matches = replay.MatchLimit,
        Characters = replay.Characters,
        Frames = shown.Frames,
        WindowWidth = replay.ScreenWidth,
        WindowHeight = replay.ScreenHeight,
        Screenshot = shown.Screenshot,
        CheckScreenshot = shown.CheckScreenshot,
        Events = shown.Events,
        Verbose = shown.Verbose,
        Msaa = shown.Msaa,
        Replay = shown.Replay,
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
        return 0;
    }
}

/// <summary>What the window needs besides the engine: the game's session, the recording and, when watching one, the replay.</summary>
internal sealed record WindowSession(GameSession? Game, SessionRecorder? Recorder, InputPlayback? Playback, Replay? Replay);

/// <summary>The user's XDG directories for settings and for state (analytics, logs).</summary>
public static class UserDirectories
{
    public static string Config() => Path.Combine(Base("XDG_CONFIG_HOME", ".config"), "kovalamaca");

    public static string State() => Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), "kovalamaca");

    private static string Base(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
