namespace Kovalamaca.Platform;

/// <summary>The program as game code sees it: the running engine's static facade.</summary>
public static class Application
{
    /// <summary>Asks the host to close at the end of this frame, as when the window is closed: every live behaviour hears the quit once.</summary>
    public static void Quit() => Engine.Current.RequestQuit();

    /// <summary>Asks the host to fill the screen with its window, or to go back to a window (as F11 does); nothing without a window.</summary>
    public static void ToggleFullscreen() => Engine.Current.FullscreenToggleRequested = true;

    /// <summary>Whether the window fills the screen now.</summary>
    public static bool Fullscreen => Engine.Current.Fullscreen;
}
