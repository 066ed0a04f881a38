using Kovalamaca.Desktop;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Replay;

/// <summary>
/// A session as the program runs it, in a test: the game installed by the program's own driver,
/// recorded from its first frame, played by someone outside the game (a newcomer with random whims
/// of its own, whose presses reach the input before each frame as a person's would), and the same
/// recording played back in a fresh engine.
/// </summary>
internal sealed class ReplaySession : IDisposable
{
    public readonly StringWriter Trace = new();
    public readonly Engine Engine;
    public readonly FrameRunner Runner;
    public readonly GameSession Game;
    public readonly SessionRecorder? Recorder;
    public readonly InputPlayback? Playback;

    private ReplaySession(ulong seed, string? stateDir, Desktop.Replay? replay, Action<Engine>? fault, RunOptions options)
    {
        FreshGame.Reset();
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            ScreenWidth = replay?.ScreenWidth ?? 540,
            ScreenHeight = replay?.ScreenHeight ?? 960,
            DataDirectory = replay is null ? stateDir : null,
            EventWriter = Trace,
            ThrowOnError = false,
        });
        replay?.ApplySettings(Engine.Settings);
        Runner = new FrameRunner(Engine);
        if (replay is null) Recorder = new SessionRecorder(Runner, options, stateDir);
        else Playback = new InputPlayback(Runner, replay.Input);
        Game = MatchDriver.Install(Engine, Runner, replay is null ? options : GameHost.ReplayOptions(replay, options));
        Recorder?.Attach(Game);
        if (Playback is not null) Game.ReplaysAvailable = true; // as the program plays a recording back
        fault?.Invoke(Engine);
    }

    /// <summary>A new session to be recorded, its settings store seeded by <paramref name="settings"/>.</summary>
    public static ReplaySession Record(ulong seed, string? stateDir = null, Action<Engine>? fault = null, Action<SettingsStore>? settings = null)
    {
        // The settings are those on disk when the session starts: put them there first.
        if (settings is not null && stateDir is not null)
        {
            using var e = new Engine(new EngineOptions { DataDirectory = stateDir });
            settings(e.Settings);
        }
        return new ReplaySession(seed, stateDir, null, fault, new RunOptions { Seed = seed });
    }

    /// <summary>The recording played back in a fresh engine (through the file format, as a file from elsewhere would be).</summary>
    public static ReplaySession Play(Desktop.Replay recorded, Action<Engine>? fault = null)
    {
        var replay = ReplayFile.Parse(ReplayFile.ToBytes(recorded));
        return new ReplaySession(replay.Seed, null, replay, fault, new RunOptions { Headless = true });
    }

    /// <summary>Plays the recorded frames to their end.</summary>
    public void PlayOut()
    {
        while (!Playback!.Finished && !Engine.QuitRequested) Runner.Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        FreshGame.Reset();
    }
}
