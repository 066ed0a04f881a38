namespace Kovalamaca.Platform;

/// <summary>The program as game code sees it: the running engine's static facade.</summary>
public static class Application
{
    /// <summary>Asks the host to close at the end of this frame, as when the window is closed: every live behaviour hears the quit once.</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}
