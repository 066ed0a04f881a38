namespace Kovalamaca.Platform;

public sealed partial class Engine
{
    /// <summary>Whether the host's window fills the screen now (set by the host; always false headless).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Whether the game asked for the window to fill the screen, or to go back, since the host last looked.</summary>
    public bool FullscreenToggleRequested { get; internal set; }

    /// <summary>The host takes the request (true once per request).</summary>
    public bool TakeFullscreenToggle()
    {
        bool asked = FullscreenToggleRequested;
        FullscreenToggleRequested = false;
        return asked;
    }
}
