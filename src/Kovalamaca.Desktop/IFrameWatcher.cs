using Kovalamaca.Desktop.Drawing;

namespace Kovalamaca.Desktop;

/// <summary>
/// Watches the window's frames from outside the program (the drawing benchmark): while one is
/// given, the window runs unpaced and until the watcher is done, and its result is the exit code.
/// </summary>
internal interface IFrameWatcher
{
    /// <summary>True once the watcher has seen what it needs; the window loop then stops.</summary>
    bool Done { get; }

    /// <summary>After each frame: t0 frame start, t1 game step done, t2 drawing done (the buffer swap followed).</summary>
    void AfterFrame(long t0, long t1, long t2, long sceneTicks, long hudTicks);

    /// <summary>With the window still open: the program's exit code.</summary>
    int Finish();
}

/// <summary>Makes a watcher for the window's own drawers, once they exist.</summary>
internal delegate IFrameWatcher FrameWatcherFactory(SceneDrawer scene, HudDrawer hud);
