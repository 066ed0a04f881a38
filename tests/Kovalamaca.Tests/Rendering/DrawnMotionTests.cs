using System.Numerics;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Rendering;

/// <summary>
/// The player running straight in a real match, as the window draws it: the world steps at 50 Hz,
/// the window draws at 60 or 144 frames a second, and the motion on the screen must not hitch on
/// the frames that take no step.
/// </summary>
public class DrawnMotionTests
{
    public static TheoryData<int> Rates => new() { 60, 144 };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_player_running_straight_moves_as_much_on_every_drawn_frame(int fps)
    {
        double frame = 1.0 / fps;
        using var g = new MatchScene(3, characters: 4, width: 540, height: 960);
        g.Frames(2, frame);
        g.Ui.UI_Basla(true);
        Assert.True(g.Bekle(() => OyunKontrol.oyunAkiyor, 30, frame), "the match did not start");

        // A finger pressed at the middle of the screen and held a little above it: the stick leans forward.
        var input = g.Engine.Input;
        var middle = new Vector2(g.Engine.ScreenWidth / 2f, g.Engine.ScreenHeight / 2f);
        bool pressed = false;
        g.World.Runner.BeforeFrame += _ =>
        {
            input.PointerHeld = true;
            input.PointerPosition = pressed ? middle + new Vector2(0, 80) : middle;
            pressed = true;
        };
        // Running long enough for the follow camera to have caught up its pace.
        g.Frames((int)(1.5 * fps), frame);

        var player = OyunKontrol.oyuncu!;
        var cam = Camera.Main!;
        var ground = player.Position + new Vector3(0, 0, 8); // a fixed point ahead that the screen scrolls past
        int n = fps; // a second of frames
        var drawnStep = new float[n];
        var screenStep = new float[n];
        var undrawnStep = new float[n];
        g.Engine.BeginDrawnPoses();
        var lastDrawn = player.DrawnPosition;
        var lastScreen = cam.DrawnWorldToScreenPoint(ground);
        var lastNow = player.Position;
        for (int i = 0; i < n; i++)
        {
            g.Frames(1, frame);
            g.Engine.BeginDrawnPoses();
            var drawn = player.DrawnPosition;
            var screen = cam.DrawnWorldToScreenPoint(ground);
            drawnStep[i] = Horizontal(drawn - lastDrawn);
            screenStep[i] = new Vector2(screen.X - lastScreen.X, screen.Y - lastScreen.Y).Length();
            undrawnStep[i] = Horizontal(player.Position - lastNow);
            (lastDrawn, lastScreen, lastNow) = (drawn, screen, player.Position);
        }

        float speed = drawnStep.Average() * fps;
        Assert.True(speed > 3f, $"the player ran at {speed:0.00} units a second: held up by something");
        // Without the blend, a frame that takes no step shows no motion at all (the hitch this guards against).
        Assert.Contains(undrawnStep, s => s < 1e-5f);
        Assert.True(Spread(drawnStep) < 0.1f, $"at {fps} fps the player's drawn motion per frame spreads {Spread(drawnStep):P0}: {string.Join(" ", drawnStep.Select(s => s.ToString("0.000")))}");
        Assert.True(Spread(screenStep) < 0.1f, $"at {fps} fps the ground's motion on the screen per frame spreads {Spread(screenStep):P0}: {string.Join(" ", screenStep.Select(s => s.ToString("0.0")))}");
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>The largest change of the motion from one frame to the next, against the two frames' mean.</summary>
    private static float Spread(float[] steps)
    {
        float most = 0f;
        for (int i = 1; i < steps.Length; i++)
            most = MathF.Max(most, MathF.Abs(steps[i] - steps[i - 1]) / MathF.Max(1e-6f, (steps[i] + steps[i - 1]) * 0.5f));
        return most;
    }
}
