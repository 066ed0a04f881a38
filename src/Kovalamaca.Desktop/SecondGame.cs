using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>
/// A recording played in an engine of its own while the live game waits (the Replay button): the
/// live game's statics are kept aside and the second game starts from them as a new run of the
/// program would; disposing it puts the live game back, its engine current and its statics as they
/// were. Keeps its settings, analytics and log in memory.
/// </summary>
public sealed class SecondGame : IDisposable
{
    private readonly Engine live;
    private readonly GameStatics statics;

    public SecondGame(Engine live, Replay recording, RunOptions shown)
    {
        this.live = live;
        statics = GameStatics.Capture();
        GameStatics.Reset();
        Engine = new Engine(new EngineOptions
        {
            Seed = recording.Seed,
            Headless = shown.Headless,
            ScreenWidth = recording.ScreenWidth,
            ScreenHeight = recording.ScreenHeight,
            ThrowOnError = false,
        });
        recording.ApplySettings(Engine.Settings);
        Runner = new FrameRunner(Engine);
        Playback = new InputPlayback(Runner, recording.Input);
        Game = MatchDriver.Install(Engine, Runner, GameHost.ReplayOptions(recording, shown));
        Game.ReplaysAvailable = true; // it was recorded, so its result screens had the button
    }

    public Engine Engine { get; }
    public FrameRunner Runner { get; }
    public InputPlayback Playback { get; }
    public GameSession Game { get; }

    public void Dispose()
    {
        Engine.Dispose();
        statics.Restore();
        live.MakeCurrent();
    }
}
