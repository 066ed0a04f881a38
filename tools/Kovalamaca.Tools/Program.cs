/*
 * Routes the command line to WallRebuild, whose return value becomes the process exit code.
 */
namespace Kovalamaca.Tools;

/// <summary>The designer's tools, one command each: <c>rebuild-walls FILE</c>.</summary>
public static class Program
{
    private const string Usage = "usage: Kovalamaca.Tools rebuild-walls FILE   (rewrite a map file's walls as unturned walls)";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "rebuild-walls") return WallRebuild.Run(args[1]);
        Console.Error.WriteLine(Usage);
        // WallRebuild also returns 2 for an unreadable or unusable map; 3 means a failed write.
        return 2;
    }
}
