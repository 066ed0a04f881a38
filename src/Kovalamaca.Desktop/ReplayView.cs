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

    public void Draw(FontSet fonts, int screenWidth)
    {
        const float size = 22f;
        var font = fonts.Pick(true, size);
        string state = playback.Finished ? "end of the replay - Escape leaves" : Paused ? "paused - Space plays on" : Speed == 1 ? "Space pauses, Right speeds up" : $"{Speed}x";
        string text = $"REPLAY  {playback.Frame}/{playback.Frames}  {state}";
        var measure = Raylib.MeasureTextEx(font, text, size, 1f);
        var at = new Vector2(12f, 12f);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 8f, at.Y - 5f, Math.Min(measure.X + 36f, screenWidth - 8f), measure.Y + 10f), 0.4f, 6, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawCircle((int)(at.X + 7f), (int)(at.Y + measure.Y * 0.5f), 6f, (playback.Finished || Paused) ? new Raylib_cs.Color(200, 200, 200, 255) : new Raylib_cs.Color(235, 50, 50, 255));
        Raylib.DrawTextEx(font, text, at + new Vector2(20f, 0f), size, 1f, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
