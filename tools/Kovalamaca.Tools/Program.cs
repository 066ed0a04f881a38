/*
 * Picks a command by its name and exact argument count and returns that command's result as the
 * exit code.
 */
namespace Kovalamaca.Tools;

/// <summary>The designer's tools, one command each: <c>rebuild-walls FILE</c>, <c>sound-check RECORDING TRACE [KEYS]</c>.</summary>
public static class Program
{
    private const string Usage = "usage: Kovalamaca.Tools rebuild-walls FILE   (rewrite a map file's walls as unturned walls)\n" +
        "       Kovalamaca.Tools sound-check RECORDING TRACE [KEYS]   (listen to a recorded window session: 16-bit stereo raw at 44100 Hz)";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "rebuild-walls") return WallRebuild.Run(args[1]);
        // Without KEYS no fades are checked; raw samples carry no rate, so it is given here.
        if (args.Length is 3 or 4 && args[0] == "sound-check") return SoundCheck.Run(args[1], args[2], args.Length == 4 ? args[3] : null, 44100);
        Console.Error.WriteLine(Usage);
        // rebuild-walls also returns 2, for an unreadable or unusable map.
        return 2;
    }
}
