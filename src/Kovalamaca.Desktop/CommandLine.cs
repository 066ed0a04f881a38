using System.CommandLine;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>The program's options, parsed once and handed to the host.</summary>
public sealed class RunOptions
{
    public bool Headless { get; init; }
    public ulong Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    /// <summary>The side the autopilot presses on the start screen; null: none, or a random one each match under --autopilot.</summary>
    public Side? Side { get; init; }
    public bool Autopilot { get; init; }
    public int Matches { get; init; }
    public long Frames { get; init; }
    public int Characters { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string? Screenshot { get; init; }
    public string? Events { get; init; }
    public bool Verbose { get; init; }
    public bool Demo { get; init; }
    public bool CheckScreenshot { get; init; }
    /// <summary>Edge smoothing: "auto" (on, except on software renderers), "on" or "off".</summary>
    public string Msaa { get; init; } = "auto";
    /// <summary>Watches the window's frames instead of pacing them (the drawing benchmark, in bench/).</summary>
    internal FrameWatcherFactory? Watcher { get; init; }
}

internal static class CommandLine
{
    public static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the CPU allows" };
        var seed = new Option<ulong>("--seed") { Description = "Seed of every random draw", DefaultValueFactory = _ => 1UL };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep settings, analytics and logs in this directory" };
        var side = new Option<string?>("--side") { Description = "Press this side's button at the start screen: citizen or traitor" };
        side.AcceptOnlyFromAmong(SideNames.Citizen, SideNames.Traitor);
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the program steer the player through the pointer" };
        var matches = new Option<int>("--matches") { Description = "Play this many matches, then quit" };
        var frames = new Option<long>("--frames") { Description = "Quit after this many frames" };
        var characters = new Option<int>("--characters") { Description = "Characters in a match, the player included" };
        var window = new Option<string?>("--window") { Description = "Window size WxH", DefaultValueFactory = _ => "540x960" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame before quitting" };
        var events = new Option<string?>("--events") { Description = "Write the event trace to FILE, or - for standard output" };
        var verbose = new Option<bool>("--verbose") { Description = "Also write the development log to standard error" };
        var demo = new Option<bool>("--demo") { Description = "Show the drawing test scene instead of the game" };
        var checkShot = new Option<bool>("--check-screenshot") { Description = "Fail (exit code 3) when the saved screenshot looks blank" };
        var msaa = new Option<string>("--msaa") { Description = "Smooth edges: auto (on unless the graphics are software-rendered), on or off", DefaultValueFactory = _ => "auto" };
        msaa.AcceptOnlyFromAmong("auto", "on", "off");
        var shots = new Option<string?>("--shots") { Description = "Screenshot tour: save pictures of a win, a loss and a draw next to a wall, the combo line at 540x960 and 1080x1920 and a crowded ring in DIR, then exit" };

        var root = new RootCommand("Kovalamaca: a party game of traitor tag")
        {
            headless, seed, dataDir, side, autopilot, matches, frames, characters, window, screenshot, events, verbose, demo, checkShot, msaa,
            shots,
        };
        root.SetAction(result =>
        {
            int w = 540, h = 960;
            var ws = result.GetValue(window);
            if (ws is not null && !TryParseSize(ws, out w, out h))
            {
                Console.Error.WriteLine($"--window wants WIDTHxHEIGHT, like 540x960; got '{ws}'");
                return 2;
            }
            if (result.GetValue(shots) is string shotDir)
            {
                if (result.GetValue(headless))
                {
                    Console.Error.WriteLine("--shots takes pictures in the window; it cannot run with --headless");
                    return 2;
                }
                return ScreenshotTour.Run(new RunOptions
                {
                    Seed = result.GetValue(seed),
                    DataDir = result.GetValue(dataDir),
                    Verbose = result.GetValue(verbose),
                    Msaa = result.GetValue(msaa) ?? "auto",
                }, shotDir);
            }
            var options = new RunOptions
            {
                Headless = result.GetValue(headless),
                Seed = result.GetValue(seed),
                DataDir = result.GetValue(dataDir),
                Side = SideNames.Parse(result.GetValue(side)),
                Autopilot = result.GetValue(autopilot),
                Matches = result.GetValue(matches),
                Frames = result.GetValue(frames),
                Characters = result.GetValue(characters),
                WindowWidth = w,
                WindowHeight = h,
                Screenshot = result.GetValue(screenshot),
                Events = result.GetValue(events),
                Verbose = result.GetValue(verbose),
                Demo = result.GetValue(demo),
                CheckScreenshot = result.GetValue(checkShot),
                Msaa = result.GetValue(msaa) ?? "auto",
            };
            return GameHost.Run(options);
        });
        return root.Parse(args).Invoke();
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w > 0 && h > 0;
    }
}
