/*
 * Runs ScreenshotFile.Write inside a temporary folder and judges it by what it returns: null once
 * the picture is on disk, otherwise a message that holds the path. One test reads a written
 * picture back byte for byte. The other takes the rows of Unwritable, whose names its switch turns
 * into a path and, in the default case, an empty picture as well.
 */
using Kovalamaca.Desktop;

namespace Kovalamaca.Robustness.Tests.Program;

/// <summary>A screenshot that did not reach the disk is an error, and leaves no empty file behind.</summary>
public class ScreenshotFileTests
{
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3];

    [Fact]
    public void A_picture_is_written_whole()
    {
        using var dir = new TempDir();
        // The folder "deeper" does not exist yet, so Write has to make it on the way.
        var path = Path.Combine(dir.Path, "deeper", "shot.png");
        Assert.Null(ScreenshotFile.Write(path, Png));
        Assert.Equal(Png, File.ReadAllBytes(path));
    }

    public static TheoryData<string> Unwritable => ["a full device", "under a regular file", "a directory", "an empty picture"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_picture_that_cannot_be_written_is_an_error_naming_the_file(string what)
    {
        using var dir = new TempDir();
        var png = Png;
        string path;
        switch (what)
        {
            case "a full device":
                // Without this device there is nothing that runs out of room on demand, so the row
                // passes untested.
                if (!File.Exists("/dev/full")) return;
                path = "/dev/full";
                break;
            case "under a regular file":
                File.WriteAllText(Path.Combine(dir.Path, "f"), "");
                path = Path.Combine(dir.Path, "f", "shot.png");
                break;
            case "a directory":
                path = Path.Combine(dir.Path, "shot.png");
                Directory.CreateDirectory(path);
                break;
            default:
                path = Path.Combine(dir.Path, "shot.png");
                png = [];
                break;
        }
        var problem = ScreenshotFile.Write(path, png);
        Assert.NotNull(problem);
        Assert.Contains(path, problem, StringComparison.Ordinal);
        if (what is "an empty picture") Assert.False(File.Exists(path));
    }
}
