using System.Numerics;
using Kovalamaca.Desktop;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Ui;

/// <summary>
/// A pad the test holds, read through the window's own input path: the pad reader queues its
/// presses and the window's steering turns its direction into the joystick's drag, frame by frame.
/// </summary>
public class GamepadTests
{
    /// <summary>A pad in a slot of its own, plugged in and out by the test.</summary>
    internal sealed class TestPad : IGamepadSource
    {
        public bool Plugged = true;
        public Vector2 Stick;
        public PadButtons Buttons;
        public int Slot = 1;

        public int Slots => 4;

        public PadState Read(int slot) => Plugged && slot == Slot ? new PadState(true, "Test pad", Stick, Buttons) : default;
    }

    /// <summary>The game with a pad read into it the way the window does before every frame.</summary>
    internal sealed class PadGame : IDisposable
    {
        public readonly MatchScene W;
        public readonly TestPad Pad = new();
        public readonly PadInput Reader;
        private readonly KeyboardPointer keys = new();

        public PadGame(ulong seed = 3)
        {
            W = new MatchScene(seed: seed, characters: 4, width: 540, height: 960);
            Reader = new PadInput(Pad);
            W.Frames(2);
        }

        /// <summary><paramref name="n"/> frames, the pad read before each as the window reads it.</summary>
        public void Frames(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                var e = W.Engine;
                bool lost = Reader.Read(e.Input, e.UI.MenuOpen, TestWorld.Frame60);
                WindowHost.Steer(e, keys, false, Vector2.Zero, Vector2.Zero, Reader.Direction);
                e.Input.WindowFocused = !lost;
                W.Frames();
            }
        }

        /// <summary>A button pressed and let go, a frame each.</summary>
        public void Tap(PadButtons b)
        {
            Pad.Buttons |= b;
            Frames();
            Pad.Buttons &= ~b;
            Frames();
        }

        public bool Until(Func<bool> kosul, int kareler)
        {
            for (int i = 0; i < kareler; i++)
            {
                if (kosul()) return true;
                Frames();
            }
            return kosul();
        }

        public bool Paused => GameObject.FindObjectOfType<Duraklatma>()!.durduruldu;

        public void Dispose() => W.Dispose();
    }

    private static PadGame InPlay(bool traitor = false)
    {
        var g = new PadGame();
        var side = traitor ? g.W.Ui.traitorObje! : g.W.Ui.citizenObje!;
        // The start screen by the pad alone: the focus starts on Traitor; left goes to Citizen.
        if (!traitor) g.Tap(PadButtons.DpadLeft);
        Assert.Same(side.GetComponent<Button>(), g.W.Engine.UI.KeyFocus);
        g.Tap(PadButtons.A);
        Assert.Equal(traitor, OyunKontrol.hainMi);
        Assert.True(g.Until(() => OyunKontrol.oyunAkiyor, 60 * 40), "the match did not start");
        return g;
    }

    public static TheoryData<string, Vector2, bool, bool> Pushes => new()
    {
        // what, stick, D-pad left held, moves
        { "stick right", new Vector2(1f, 0f), false, true },
        { "stick half way up", new Vector2(0f, 0.5f), false, true },
        { "stick inside the dead zone", new Vector2(0.2f, 0.1f), false, false },
        { "D-pad left", Vector2.Zero, true, true },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_stick_and_the_d_pad_run_the_player_at_the_joysticks_full_speed_past_the_dead_zone(string what, Vector2 stick, bool dpadLeft, bool moves)
    {
        using var g = InPlay();
        var oyuncu = OyunKontrol.oyuncu!;
        var hareket = oyuncu.GameObject.GetComponent<Hareket>()!;
        var govde = oyuncu.GameObject.GetComponent<Rigidbody>()!;
        g.Pad.Stick = stick;
        g.Pad.Buttons = dpadLeft ? PadButtons.DpadLeft : PadButtons.None;
        g.Frames(20);
        var v = govde.Velocity;
        float yatay = new Vector2(v.X, v.Z).Length();
        if (moves)
        {
            Assert.True(MathF.Abs(yatay - hareket.hiz) < 0.05f, $"{what}: {yatay} units a second, not {hareket.hiz}");
            var beklenen = Vector2.Normalize(stick + (dpadLeft ? new Vector2(-1, 0) : Vector2.Zero));
            Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(v.X, v.Z)), beklenen) > 0.99f, $"{what}: heads ({v.X}, {v.Z})");
        }
        else Assert.True(yatay < 0.5f, $"{what}: the player moves at {yatay}");
    }

    [Fact]
    public void Start_pauses_and_resumes_and_b_resumes_but_never_pauses()
    {
        using var g = InPlay();
        g.Tap(PadButtons.B);
        Assert.False(g.Paused);
        g.Tap(PadButtons.Start);
        Assert.True(g.Paused);
        g.Tap(PadButtons.Start);
        Assert.False(g.Paused);
        g.Tap(PadButtons.Start);
        g.Tap(PadButtons.B);
        Assert.False(g.Paused);
    }

    [Fact]
    public void A_pad_pulled_out_in_play_pauses_the_game_and_one_plugged_in_later_is_found_and_plays()
    {
        using var g = InPlay();
        Assert.True(g.Reader.Connected);
        g.Pad.Plugged = false;
        g.Frames(3);
        Assert.False(g.Reader.Connected);
        Assert.True(g.Paused);

        // Another slot this time; the held A it comes with is not a press.
        g.Pad.Slot = 3;
        g.Pad.Buttons = PadButtons.A;
        g.Pad.Plugged = true;
        g.Frames(2);
        Assert.True(g.Reader.Connected);
        Assert.Equal("Test pad", g.Reader.PadName);
        Assert.True(g.Paused);
        g.Pad.Buttons = PadButtons.None;
        g.Frames();
        // The pause panel by the pad: its focus starts on Resume; A presses it.
        g.Tap(PadButtons.A);
        Assert.False(g.Paused);
        g.Pad.Stick = new Vector2(0f, 1f);
        g.Frames(10);
        Assert.True(OyunKontrol.oyuncu!.GameObject.GetComponent<Rigidbody>()!.Velocity.Z > 5f, "the new pad does not steer");
    }

    [Fact]
    public void In_a_menu_the_stick_moves_the_focus_a_step_per_push_and_steadily_while_held_and_drags_nothing()
    {
        using var g = new PadGame();
        var ui = g.W.Engine.UI;
        Assert.Same(g.W.Ui.traitorObje!.GetComponent<Button>(), ui.KeyFocus);
        g.Pad.Stick = new Vector2(-0.9f, 0.1f);
        g.Frames(3);
        Assert.Same(g.W.Ui.citizenObje!.GetComponent<Button>(), ui.KeyFocus);
        Assert.False(g.W.Engine.Input.PointerHeld); // a menu is open: the stick drags no joystick

        // Held up: one step at once, more after the pause before repeating.
        g.Pad.Stick = new Vector2(0f, 1f);
        g.Frames(1);
        var first = ui.KeyFocus;
        g.Frames(10);
        Assert.Same(first, ui.KeyFocus);
        g.Frames(40);
        Assert.NotSame(first, ui.KeyFocus);
    }

    [Fact]
    public void A_pad_line_in_a_file_reads_as_the_pad_it_describes()
    {
        Assert.Equal(new PadState(true, "pad from a file", new Vector2(0.8f, -1f), PadButtons.A | PadButtons.Start),
            FilePad.Parse("stick 0.8 -3 a Start\n"));
        Assert.False(FilePad.Parse("unplugged").Connected);
        Assert.Equal(PadButtons.DpadUp, FilePad.Parse("up nonsense stick x").Buttons);
    }
}

/// <summary>The replay's keys from a pad, and a key chosen in the settings coming back in a replay.</summary>
public class PadReplayTests
{
    [Fact]
    public void A_pad_pauses_speeds_up_and_leaves_a_replay()
    {
        var pad = new GamepadTests.TestPad();
        var reader = new PadInput(pad);
        Assert.Equal(new ReplayKeys(false, false, false), reader.ReplayKeys(default, 1 / 60.0));
        pad.Buttons = PadButtons.A;
        Assert.Equal(new ReplayKeys(true, false, false), reader.ReplayKeys(default, 1 / 60.0));
        Assert.Equal(new ReplayKeys(false, false, false), reader.ReplayKeys(default, 1 / 60.0)); // held, not pressed again
        pad.Buttons = PadButtons.DpadRight;
        Assert.Equal(new ReplayKeys(false, true, false), reader.ReplayKeys(default, 1 / 60.0));
        pad.Buttons = PadButtons.B;
        Assert.Equal(new ReplayKeys(false, false, true), reader.ReplayKeys(new ReplayKeys(true, false, false), 1 / 60.0) with { Pause = false });
    }

    [Fact]
    public void A_key_named_for_the_settings_is_recorded_written_and_read_back()
    {
        using var world = new TestWorld();
        var recorder = new InputRecorder(world.Runner);
        world.Engine.Input.NameKey("K");
        world.Engine.Input.PressKey(InputKey.Tab);
        world.Frames(1);
        Assert.Equal("K", world.Engine.Input.KeyNameThisFrame);
        world.Frames(1);
        Assert.Equal("", world.Engine.Input.KeyNameThisFrame);
        recorder.Stop();

        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "r.kovareplay");
        var replay = new Kovalamaca.Desktop.Replay { GameVersion = Kovalamaca.Desktop.Replay.CurrentGameVersion, Seed = 1, ScreenWidth = 1080, ScreenHeight = 1920, Input = recorder.Recording };
        ReplayFile.Write(replay, path);
        var back = ReplayFile.Read(path);

        using var again = new TestWorld();
        var playback = new InputPlayback(again.Runner, back.Input);
        again.Frames(1);
        Assert.Equal("K", again.Engine.Input.KeyNameThisFrame);
        Assert.True(again.Engine.Input.Pressed(InputKey.Tab));
        playback.Stop();
    }
}
