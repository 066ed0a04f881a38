using System.Numerics;
using Kovalamaca.Desktop;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Ui;

/// <summary>
/// Presses and releases that the window saw between two frames reach the game one a frame, in
/// order and where they happened: a tap shorter than a frame clicks a button and is a press of
/// the joystick.
/// </summary>
public class PointerQueueTests
{
    private static readonly Vector2 On = new(540, 960), Off = new(540, 1500);

    /// <summary>What the game saw in one frame: went down, held, came up, and where.</summary>
    public readonly record struct Seen(bool Down, bool Held, bool Up, Vector2 At);

    private static Seen Frame(UiScene s)
    {
        s.Frame();
        var i = s.Engine.Input;
        return new Seen(i.PointerDown, i.PointerHeld, i.PointerUp, i.PointerPosition);
    }

    public static TheoryData<string, (bool Down, Vector2 At)[], int, Seen[]> Bursts => new()
    {
        {
            "a tap within one frame: down in that frame, up in the next",
            [(true, On), (false, On)], 1,
            [new(true, true, false, On), new(false, false, true, On), new(false, false, false, On)]
        },
        {
            "two taps within one frame: four frames, two clicks",
            [(true, On), (false, On), (true, On), (false, On)], 2,
            [new(true, true, false, On), new(false, false, true, On), new(true, true, false, On), new(false, false, true, On)]
        },
        {
            "pressed on the button, let go beside it: the release counts where it happened",
            [(true, On), (false, Off)], 0,
            [new(true, true, false, On), new(false, false, true, Off)]
        },
        {
            "a press repeated without a release counts once",
            [(true, On), (true, On), (false, On)], 1,
            [new(true, true, false, On), new(false, false, true, On)]
        },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Every_press_and_release_between_two_frames_reaches_the_game_in_order(
        string what, (bool Down, Vector2 At)[] burst, int clicks, Seen[] frames)
    {
        using var s = new UiScene();
        int clicked = 0;
        s.Button("Dugme", On, new Vector2(300, 120), onClick: () => clicked++);
        s.Engine.Input.PointerPosition = Off;
        Frame(s);

        // All of it happened before the next frame; the host's held state is the one after it.
        foreach (var (down, at) in burst) s.Engine.Input.QueuePointer(down, at);
        s.Engine.Input.PointerHeld = burst[^1].Down;
        for (int i = 0; i < frames.Length; i++)
        {
            s.Engine.Input.PointerHeld = burst[^1].Down;
            s.Engine.Input.PointerPosition = burst[^1].At;
            var seen = Frame(s);
            Assert.True(frames[i] == seen, $"{what}: frame {i + 1} saw {seen}, not {frames[i]}");
        }
        Assert.Equal(clicks, clicked);
        Assert.Equal(0, s.Engine.Input.QueuedPointerChanges);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_joystick_press()
    {
        using var s = new UiScene();
        var kontrol = new GameObject("Kontrol").AddComponent<Kontrol>();
        var gordu = new GameObject("Gozcu").AddComponent<BasmaSayaci>();
        Frame(s);

        s.Engine.Input.QueuePointer(true, new Vector2(300, 400));
        s.Engine.Input.QueuePointer(false, new Vector2(300, 400));
        Frame(s);
        Frame(s);

        Assert.Equal(1, gordu.Downs);
        Assert.Equal(1, gordu.Ups);
        // The joystick anchored where the tap was (pixels from the screen centre).
        Assert.Equal(new Vector2(300, 400) - new Vector2(540, 960), kontrol.ilkNokta);
    }

    [Fact]
    public void More_changes_than_the_queue_keeps_are_dropped_and_the_game_goes_on()
    {
        using var s = new UiScene();
        for (int i = 0; i < InputState.MaxQueuedPointerChanges + 10; i++) s.Engine.Input.QueuePointer(i % 2 == 0, On);
        Assert.Equal(InputState.MaxQueuedPointerChanges, s.Engine.Input.QueuedPointerChanges);
        for (int i = 0; i < InputState.MaxQueuedPointerChanges; i++) Frame(s);
        Assert.Equal(0, s.Engine.Input.QueuedPointerChanges);
        Assert.False(Frame(s).Held);
    }

    [Fact]
    public void The_shipped_graphics_library_names_the_button_callback_the_window_hooks()
    {
        // The window puts its own button callback in front of the library's; it finds the setter
        // by name in the library's symbol table. A library without one would lose short taps again.
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!OperatingSystem.IsLinux()) return; // other systems' libraries are sampled between frames instead
        Assert.True(File.Exists(lib), lib);
        var symbols = ElfSymbols.Find(lib, "InitWindow", "glfwSetMouseButtonCallback");
        Assert.True(symbols.ContainsKey("InitWindow"));
        Assert.True(symbols.ContainsKey("glfwSetMouseButtonCallback"));
    }

    [Fact]
    public void A_file_that_is_not_a_library_or_is_cut_short_has_no_symbols()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "not.so");
        File.WriteAllText(path, "hello, this is not an ELF file at all, though it is long enough to look at");
        Assert.Empty(ElfSymbols.Find(path, "InitWindow"));

        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(lib)) return;
        // The real library's header, with its section tables cut off: nothing is made up from it.
        File.WriteAllBytes(path, File.ReadAllBytes(lib)[..4096]);
        Assert.Empty(ElfSymbols.Find(path, "InitWindow", "glfwSetMouseButtonCallback"));
    }

    private sealed class BasmaSayaci : Behaviour
    {
        public int Downs, Ups;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButtonUp(0)) Ups++;
        }
    }
}
