namespace Kovalamaca.Desktop;

/// <summary>What the program's exit code says, every one in one place (the README's table lists the same).</summary>
public static class ExitCodes
{
    /// <summary>The session ran and ended as asked.</summary>
    public const int Ok = 0;

    /// <summary>
    /// A value a session cannot be played with (said in one line), a recording refused, or a file
    /// that could not be written (the screenshot, the event trace, the tour's directory).
    /// </summary>
    public const int BadInput = 2;

    /// <summary>A saved picture looks blank (<c>--check-screenshot</c>, the screenshot tour), or the tour found a close-up blocked.</summary>
    public const int BlankPicture = 3;

    /// <summary>No display to open the window on (none named, or the one named does not answer).</summary>
    public const int NoDisplay = 4;

    /// <summary>The display answered but the window library could not open a window on it.</summary>
    public const int WindowNotOpened = 5;

    /// <summary>Another running copy holds the data directory, or the directory cannot be locked.</summary>
    public const int DataDirectoryBusy = 6;

    /// <summary>Stopped by a signal: 128 plus its number (Ctrl+C 130, SIGTERM 143, SIGHUP 129), after quitting as a closed window does (or, when that quit hangs, without it).</summary>
    public static int Signal(int number) => 128 + number;
}
