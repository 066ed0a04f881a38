using Kovalamaca.Robustness.Tests.Faults;

namespace Kovalamaca.Robustness.Tests.Program;

/// <summary>Starting the window with no display to open it on: one line that says so, a non-zero exit, no crash.</summary>
// Only child processes of the program: no game static of this process is touched.
[Collection("ProcessOnly.DisplayCheckTests")]
public class DisplayCheckTests
{
    /// <summary>A display number with no X server behind it on this machine.</summary>
    private static int FreeDisplay()
    {
        for (int n = 173; n < 400; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        throw new InvalidOperationException("no free display number");
    }

    [Theory]
    [InlineData(":{0}", null, "DISPLAY=:{0}")]
    [InlineData(":{0}.0", null, "DISPLAY=:{0}.0")]
    [InlineData("unix:{0}", null, "DISPLAY=unix:{0}")]
    [InlineData("localhost:{0}", null, "DISPLAY=localhost:{0}")]
    [InlineData(null, "wayland-nowhere", "WAYLAND_DISPLAY=wayland-nowhere")]
    [InlineData(null, null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    public void A_display_that_cannot_be_opened_is_named_in_one_line_and_the_program_exits(string? display, string? wayland, string named)
    {
        int n = FreeDisplay();
        string? Fill(string? s) => s is null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, s, n);
        using var dir = new TempDir();
        using var game = new GameProcess(
            new Dictionary<string, string?> { ["DISPLAY"] = Fill(display), ["WAYLAND_DISPLAY"] = wayland },
            "--frames", "5", "--data-dir", dir.Path);

        var code = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.NotNull(code);
        Assert.Equal(4, code);
        var said = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(said);
        Assert.Contains(Fill(named)!, line);
        Assert.Contains("--headless", line);
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void A_display_that_answers_the_check_but_not_the_window_library_is_one_line_and_exit_code_5_not_a_crash()
    {
        // As a virtual X server resetting on a busy machine: the program's own check gets in,
        // the window library's connection right after it does not.
        using var server = new OneClientXServer();
        using var dir = new TempDir();
        using var game = new GameProcess(
            new Dictionary<string, string?> { ["DISPLAY"] = $":{server.Display}", ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", dir.Path);

        var code = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.Equal(5, code);
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains($"The window library could not start on DISPLAY=:{server.Display}", line);
        Assert.Contains("--headless", line);
        Assert.Empty(game.Lines);
        Assert.True(server.Connections >= 2, "the window library never tried to connect");
    }
}
