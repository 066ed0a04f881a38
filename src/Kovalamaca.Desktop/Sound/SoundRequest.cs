using System.Globalization;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// What the game asks of the sound card on this system: which card it opens first and how much
/// sound the card's buffer holds. A small buffer drops out when the machine is busy (holes of
/// silence); <see cref="DefaultMs"/> does not, and keeps the delay under 100 ms.
/// <list type="bullet">
/// <item>Windows: the game's own WASAPI card (shared with other programs, woken by the card) with a
/// buffer of <see cref="BufferMs"/>; the window library's card (about 10 ms) if it cannot open.</item>
/// <item>Linux: the window library's card, whose sound server is asked for <see cref="BufferMs"/>
/// (through <c>PULSE_LATENCY_MSEC</c>, unless the player has set that).</item>
/// <item>macOS: the window library's card with its own buffer.</item>
/// </list>
/// The player overrides the buffer with <see cref="Variable"/>: a number of milliseconds from
/// <see cref="MinMs"/> to <see cref="MaxMs"/>, or <c>library</c> for the window library's card with its own buffer.
/// </summary>
internal sealed record SoundRequest(bool OwnCard, int? BufferMs, string? Complaint)
{
    public const string Variable = "KOVALAMACA_SOUND_BUFFER_MS";

    public const int DefaultMs = 80;
    public const int MinMs = 20;
    public const int MaxMs = 500;

    /// <summary>The request for this process: its system and its <see cref="Variable"/>.</summary>
    public static SoundRequest ForThisMachine() =>
        For(OperatingSystem.IsWindows() ? SoundSystem.Windows : OperatingSystem.IsLinux() ? SoundSystem.Linux : SoundSystem.Other,
            Environment.GetEnvironmentVariable(Variable));

    /// <summary>
    /// The request on <paramref name="system"/> when the player's <see cref="Variable"/> says
    /// <paramref name="setting"/> (null or blank: not set). A setting that means nothing is said in
    /// <see cref="Complaint"/> and the default is asked for.
    /// </summary>
    public static SoundRequest For(SoundSystem system, string? setting)
    {
        int? ms = DefaultMs;
        string? complaint = null;
        string s = setting?.Trim() ?? "";
        if (s.Equals("library", StringComparison.OrdinalIgnoreCase)) ms = null;
        else if (s.Length > 0)
        {
            if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= MinMs and <= MaxMs) ms = n;
            else complaint = $"{Variable}=\"{Shown(s)}\" is not a number of milliseconds from {MinMs} to {MaxMs} nor \"library\": the game asks for {DefaultMs} ms";
        }
        if (system == SoundSystem.Other && complaint is null && s.Length > 0 && ms is not null)
            complaint = $"{Variable}={ms} has no effect on this system: the window library's card keeps its own buffer";
        return system switch
        {
            SoundSystem.Windows => new SoundRequest(ms is not null, ms, complaint),
            SoundSystem.Linux => new SoundRequest(false, ms, complaint),
            _ => new SoundRequest(false, null, complaint),
        };
    }

    // The player's text, as the log may show it: printable and short.
    private static string Shown(string s)
    {
        var t = new string([.. s.Take(24).Select(c => char.IsControl(c) ? '?' : c)]);
        return s.Length > 24 ? t + "..." : t;
    }
}
