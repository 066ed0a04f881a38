using System.Numerics;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop;

/// <summary>The keys that steer a replay in the window.</summary>
internal readonly record struct ReplayKeys(bool Pause, bool Faster, bool Leave);

/// <summary>
/// Watching a recording in the window: Space pauses and resumes, the right arrow doubles the speed
/// (1x, 2x, 4x, 8x, then 1x again), Escape leaves. A mark in the top left corner says that this is
/// a replay, how fast it runs and how far it has got.
/// </summary>
internal sealed class ReplayView(InputPlayback playback)
{
    public const int MaxSpeed = 8;

    public bool Paused { get; private set; }

    public int Speed { get; private set; } = 1;

    /// <summary>Whether to stop as soon as the recording is over (the window's Replay button).</summary>
    public bool LeaveAtEnd { get; init; }

    /// <summary>Last recorded frame to show; the rest is played without drawing (fast-forward), -1 for none.</summary>
    public long ShowFrom { get; init; }

    /// <summary>Takes the keys; returns false when the viewer leaves.</summary>
    public bool Control(ReplayKeys keys)
    {
        if (keys.Leave) return false;
        if (keys.Pause) Paused = !Paused;
        if (keys.Faster) Speed = Speed >= MaxSpeed ? 1 : Speed * 2;
        return !(LeaveAtEnd && playback.Finished);
    }

    /// <summary>Plays as many recorded frames as the speed asks for this window frame (none while paused or over).</summary>
    public void Step(FrameRunner runner)
    {
        // Up to where the viewer's part begins, frames are played at once, undrawn.
        while (playback.Frame < ShowFrom && !playback.Finished && !runner.Engine.QuitRequested) runner.Step();
        if (Paused) return;
        for (int i = 0; i < Speed && !playback.Finished && !runner.Engine.QuitRequested; i++) runner.Step();
    }

    private long drawnFrames;

    /// <summary>How long the keys are shown at the start, in window frames.</summary>
    private const int HintFrames = 240;

    public void Draw(FontSet fonts, int screenWidth)
    {
        drawnFrames++;
        const float size = 20f, small = 14f;
        var font = fonts.Pick(true, size);
        int percent = playback.Frames == 0 ? 100 : (int)(playback.Frame * 100 / playback.Frames);
        string state = playback.Finished ? "end" : Paused ? "paused" : $"{Speed}x";
        string text = $"REPLAY  {state}  {percent}%";
        var measure = Raylib.MeasureTextEx(font, text, size, 1f);
        var at = new Vector2(14f, 10f);
        var shade = new Raylib_cs.Color(0, 0, 0, 150);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 8f, at.Y - 4f, measure.X + 34f, measure.Y + 8f), 0.5f, 6, shade);
        bool live = !playback.Finished && !Paused;
        Raylib.DrawCircle((int)(at.X + 6f), (int)(at.Y + measure.Y * 0.5f), 6f, live ? new Raylib_cs.Color(235, 50, 50, 255) : new Raylib_cs.Color(200, 200, 200, 255));
        Raylib.DrawTextEx(font, text, at + new Vector2(18f, 0f), size, 1f, new Raylib_cs.Color(255, 255, 255, 255));
        if (live && drawnFrames > HintFrames) return;
        string hint = playback.Finished ? "Escape leaves" : "Space pause   Right faster   Escape leave";
        var hintFont = fonts.Pick(false, small);
        var hm = Raylib.MeasureTextEx(hintFont, hint, small, 1f);
        // The keys go along the bottom edge, clear of the match's clock and texts at the top.
        var hat = new Vector2(MathF.Max(14f, (screenWidth - hm.X) * 0.5f), Raylib.GetScreenHeight() - hm.Y - 14f);
        Raylib.DrawRectangleRounded(new Rectangle(hat.X - 8f, hat.Y - 3f, Math.Min(hm.X + 16f, screenWidth - 12f), hm.Y + 6f), 0.5f, 6, shade);
        Raylib.DrawTextEx(hintFont, hint, hat, small, 1f, new Raylib_cs.Color(235, 235, 235, 255));
    }
}
