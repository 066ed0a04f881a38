/*
 * Parses the program's arguments with System.CommandLine and starts a run from them. Run declares
 * the options and an action; the action checks the values with Problem and TryParseSize, then goes
 * one of two ways: to ScreenshotTour when --shots is given, otherwise to GameHost with a full
 * RunOptions. Both get their settings through that immutable record, and the number either returns
 * becomes the result of Run. A value refused by the action ends with one line on standard error
 * and ExitCodes.BadInput, before a game or a tour starts.
 */
using System.CommandLine;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>The program's options, parsed once and handed to the host; a replay's are these with its own recorded ones (<c>with</c>).</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// The same default as the --seed option, so options built in code and a headless run without
    /// --seed agree.
    /// </summary>
    public ulong Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    /// <summary>The side the autopilot presses on the start screen; null: none, or a random one each match under --autopilot.</summary>
    public Side? Side { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>
    /// 0 stands for "not given": Run turns an absent --matches into 0, and Problem refuses a typed
    /// 0, so the two cannot be confused. Frames and Characters follow the same rule.
    /// </summary>
    public int Matches { get; init; }
    public long Frames { get; init; }
    public int Characters { get; init; }
    /// <summary>
    /// Width and height repeat the 540x960 default of --window, for a RunOptions built without the
    /// parser; a change to one default needs the same change in the other.
    /// </summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null when no trace was asked for; "-" means standard output and anything else is a file
    /// path. Problem refuses a blank one.
    /// </summary>
    public string? Events { get; init; }
    public bool Verbose { get; init; }
    public bool Demo { get; init; }
    public bool CheckScreenshot { get; init; }
    /// <summary>Edge smoothing: auto (on, except on software renderers), on or off.</summary>
    public MsaaMode Msaa { get; init; } = MsaaMode.Auto;
    /// <summary>Watches the window's frames instead of pacing them (the drawing benchmark, in bench/).</summary>
    internal FrameWatcherFactory? Watcher { get; init; }
    /// <summary>A recording to play instead of a new session.</summary>
    public string? Replay { get; init; }
    /// <summary>Where to write this session's recording (besides the window's own under the state directory).</summary>
    public string? Record { get; init; }
    /// <summary>Never open the sound card (the trace still carries every cue).</summary>
    public bool NoSound { get; init; }
    /// <summary>Read a pretend gamepad from this file instead of the real ones (see <see cref="FilePad"/>).</summary>
    public string? PadFile { get; init; }
}

/// <summary>
/// Values are checked at two moments: the parser refuses malformed numbers and words outside an
/// allowed list, so the action never runs for them, while ranges, blank paths and the window size
/// are checked inside the action.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// The seed of a run. A window session without <c>--seed</c> gets one of its own, so that no two
    /// sessions deal the same names, colours and places; its recording keeps it, and so does the
    /// file name of the recording. Headless runs keep the fixed default: they are compared line by
    /// line.
    /// </summary>
    internal static ulong ChooseSeed(ulong given, bool explicitlyGiven, bool headless) =>
        explicitlyGiven || headless ? given : (ulong)System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);

    /// <summary>
    /// Builds the options, parses the arguments and invokes the action. The option objects double
    /// as keys: the action reads each value back by passing the same object to GetValue, which is
    /// why they are locals captured by the lambda.
    /// </summary>
    public static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the CPU allows" };
        // The default factory makes GetValue return 1 when --seed is absent, which looks just like
        // a typed 1. The action therefore also asks whether the result is implicit before it calls
        // ChooseSeed.
        var seed = new Option<ulong>("--seed") { Description = "Seed of every random draw", DefaultValueFactory = _ => 1UL };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep settings, analytics and logs in this directory" };
        var side = new Option<string?>("--side") { Description = "Press this side's button at the start screen: citizen or traitor" };
        // The parser refuses other words, so SideNames.Parse further down sees one of these two
        // names, or null when the option is absent.
        side.AcceptOnlyFromAmong(SideNames.Citizen, SideNames.Traitor);
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the program steer the player through the pointer" };
        // Nullable, as are --frames and --characters, so that an absent option (null) can be told
        // from a typed 0, which Problem refuses.
        var matches = new Option<int?>("--matches") { Description = "Play this many matches (1 or more), then quit" };
        var frames = new Option<long?>("--frames") { Description = "Quit after this many frames (1 or more)" };
        var characters = new Option<int?>("--characters")
        {
            Description = $"Characters in a match, the player included ({MapMatchSettings.MinCharacters} to {MapMatchSettings.MaxCharacters})",
        };
        // Kept as text and split by TryParseSize in the action, because one argument carries two
        // numbers.
        var window = new Option<string?>("--window") { Description = "Window size WxH", DefaultValueFactory = _ => "540x960" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame before quitting" };
        var events = new Option<string?>("--events") { Description = "Write the event trace to FILE, or - for standard output" };
        var verbose = new Option<bool>("--verbose") { Description = "Also write the development log to standard error" };
        var demo = new Option<bool>("--demo") { Description = "Show the drawing test scene instead of the game" };
        var checkShot = new Option<bool>("--check-screenshot") { Description = "Fail (exit code 3) when the saved screenshot looks blank" };
        var msaa = new Option<string>("--msaa") { Description = "Smooth edges: auto (on unless the graphics are software-rendered), on or off", DefaultValueFactory = _ => "auto" };
        msaa.AcceptOnlyFromAmong(MsaaModes.Names);
        var shots = new Option<string?>("--shots") { Description = "Screenshot tour: save pictures of a win, a loss and a draw next to a wall, the combo line at 540x960 and 1080x1920 and a crowded ring in DIR, then exit" };
        var replay = new Option<string?>("--replay") { Description = "Play the recording FILE again (in the window: Space or a pad's A pauses, Right doubles the speed, Escape or B leaves)" };
        var record = new Option<string?>("--record") { Description = "Write this session's recording to FILE (the window also keeps its last sessions under the state directory)" };
        var noSound = new Option<bool>("--no-sound") { Description = "Play without sound: the sound card is never opened" };
        var padFile = new Option<string?>("--pad-file")
        {
            Description = "Play with a pretend gamepad read from FILE whenever it changes (a line such as \"stick 0.8 0 A\", or \"unplugged\"), for trying the pad without one",
        };

        // An option is recognised only if it is listed in this initialiser; one declared above but
        // left out here would be refused as an unknown argument.
        var root = new RootCommand(
            "Kovalamaca: a party game of traitor tag. Play with the mouse (drag anywhere), the keyboard (arrow keys or WASD move; " +
            "Tab or the arrows, Enter or Space and Escape work every menu) or a gamepad the window library knows (left stick or " +
            "D-pad moves and works the menus, A presses, B goes back, Start pauses; one plugged in during play is found, one " +
            "pulled out pauses the game). The keys for moving and pausing can be changed in Settings.")
        {
            headless, seed, dataDir, side, autopilot, matches, frames, characters, window, screenshot, events, verbose, demo, checkShot, msaa,
            shots, replay, record, noSound, padFile,
        };
        // Runs only after a parse without errors. The order matters: plain values first, then the
        // window size, then the tour, and the game last, so bad input is reported before either
        // kind of run begins.
        root.SetAction(result =>
        {
            if (Problem(result.GetValue(characters), result.GetValue(matches), result.GetValue(frames),
                    result.GetValue(dataDir), result.GetValue(events), result.GetValue(screenshot), result.GetValue(replay), result.GetValue(record)) is { } problem)
            {
                Console.Error.WriteLine(problem);
                return ExitCodes.BadInput;
            }
            // These values count only when there is no window text at all. Otherwise TryParseSize
            // overwrites both, even when it fails, and a failure returns at once so that its
            // leftovers are not used.
            int w = 540, h = 960;
            var ws = result.GetValue(window);
            if (ws is not null && !TryParseSize(ws, out w, out h))
            {
                Console.Error.WriteLine($"--window wants WIDTHxHEIGHT, like 540x960; got '{ws}'");
                return ExitCodes.BadInput;
            }
            // The tour comes before the ordinary options are built and takes over the whole run,
            // so --matches, --window, --replay and the like are checked where a check exists but
            // have no further effect.
            if (result.GetValue(shots) is string shotDir)
            {
                if (result.GetValue(headless))
                {
                    Console.Error.WriteLine("--shots takes pictures in the window; it cannot run with --headless");
                    return ExitCodes.BadInput;
                }
                // The seed goes in as parsed, without ChooseSeed: a tour without --seed uses 1 on
                // every run instead of drawing a random one, so its draws start from the same seed
                // each time.
                return ScreenshotTour.Run(new RunOptions
                {
                    Seed = result.GetValue(seed),
                    DataDir = result.GetValue(dataDir),
                    Verbose = result.GetValue(verbose),
                    Msaa = MsaaModes.Parse(result.GetValue(msaa)),
                }, shotDir);
            }
            // Absent numbers become 0 here. An explicit seed or a headless run keeps the parsed
            // seed; otherwise ChooseSeed draws one from 1 to 2147483646, since the upper bound of
            // GetInt32 is exclusive.
            var options = new RunOptions
            {
                Headless = result.GetValue(headless),
                Seed = ChooseSeed(result.GetValue(seed), result.GetResult(seed) is { Implicit: false }, result.GetValue(headless)),
                DataDir = result.GetValue(dataDir),
                Side = SideNames.Parse(result.GetValue(side)),
                Autopilot = result.GetValue(autopilot),
                Matches = result.GetValue(matches) ?? 0,
                Frames = result.GetValue(frames) ?? 0,
                Characters = result.GetValue(characters) ?? 0,
                WindowWidth = w,
                WindowHeight = h,
                Screenshot = result.GetValue(screenshot),
                Events = result.GetValue(events),
                Verbose = result.GetValue(verbose),
                Demo = result.GetValue(demo),
                CheckScreenshot = result.GetValue(checkShot),
                Msaa = MsaaModes.Parse(result.GetValue(msaa)),
                Replay = result.GetValue(replay),
                Record = result.GetValue(record),
                NoSound = result.GetValue(noSound),
                PadFile = result.GetValue(padFile),
            };
            return GameHost.Run(options);
        });
        // Signals are the game's own business (QuitSignals): it quits as a closed window does.
        return root.Parse(args).Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }

    /// <summary>What is wrong with the numbers and paths given, in one line; null when nothing is.</summary>
    internal static string? Problem(int? characters, int? matches, long? frames, string? dataDir, string? events, string? screenshot,
        string? replay = null, string? record = null)
    {
        // They have to be constants, because the relational patterns below accept only constant
        // operands.
        const int min = MapMatchSettings.MinCharacters, max = MapMatchSettings.MaxCharacters;
        // Null matches neither pattern, so an option that was not given passes; the tests for
        // matches and frames rely on the same rule. The first problem found is the one returned,
        // so several mistakes are reported one run at a time.
        if (characters is < min or > max)
            return $"--characters wants a number from {min} to {max} (the player included); got {characters}";
        if (matches is < 1) return $"--matches wants 1 or more; got {matches}";
        if (frames is < 1) return $"--frames wants 1 or more; got {frames}";
        // Null means the option is absent and is fine; an empty or all-blank path, as an unset
        // shell variable in quotes would give, is refused. Whether the path exists or can be
        // written is not tested here.
        if (dataDir is not null && string.IsNullOrWhiteSpace(dataDir)) return "--data-dir wants a directory; got an empty path";
        if (events is not null && string.IsNullOrWhiteSpace(events)) return "--events wants a file, or - for standard output; got an empty path";
        if (screenshot is not null && string.IsNullOrWhiteSpace(screenshot)) return "--screenshot wants a file; got an empty path";
        if (replay is not null && string.IsNullOrWhiteSpace(replay)) return "--replay wants a recording's file; got an empty path";
        if (record is not null && string.IsNullOrWhiteSpace(record)) return "--record wants a file; got an empty path";
        return null;
    }

    /// <summary>
    /// Reads two positive whole numbers round a single x, in either case: "540x960" gives 540 and
    /// 960, while "540", "1x2x3" and "0x960" give false. A false result may leave one number set,
    /// as "540x" leaves w at 540, so the caller must not use them then.
    /// </summary>
    private static bool TryParseSize(string s, out int w, out int h)
    {
        // The && chain below can stop before either TryParse has run, so both out values need a
        // value first.
        w = h = 0;
        var parts = s.Split('x', 'X');
        // The length test comes first because the later operands index parts[0] and parts[1].
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w > 0 && h > 0;
    }
}
