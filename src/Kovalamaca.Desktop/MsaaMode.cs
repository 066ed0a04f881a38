namespace Kovalamaca.Desktop;

/// <summary>Edge smoothing of the window (<c>--msaa auto|on|off</c>).</summary>
public enum MsaaMode
{
    /// <summary>On, except where the picture is known to be drawn in software, which would spend milliseconds a frame on it.</summary>
    Auto,

    On,

    Off,
}

/// <summary>The modes' names as the command line writes them: "auto", "on" and "off".</summary>
public static class MsaaModes
{
    public static readonly string[] Names = ["auto", "on", "off"];

    /// <summary>The mode named <paramref name="name"/> (one of <see cref="Names"/>); anything else is auto.</summary>
    public static MsaaMode Parse(string? name) => name switch
    {
        "on" => MsaaMode.On,
        "off" => MsaaMode.Off,
        _ => MsaaMode.Auto,
    };
}
