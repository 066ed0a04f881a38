using System.Text.Json;
using System.Text.Json.Nodes;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>Starts the real game in a test world and lets the autopilot play it.</summary>
internal static class FaultPlay
{
    public const int MatchFrames = 60 * 60 * 6;

    /// <summary>
    /// Installs the game and an autopilot for it; every frame of the world's runner from now on checks
    /// that nothing in the world has a broken position. The autopilot plays from the next frame, or,
    /// with <paramref name="drive"/> off, once <see cref="Drive"/> hands it the controls.
    /// </summary>
    public static Autopilot Start(TestWorld w, Side side = Side.Traitor, int matches = 1, bool steer = true, bool drive = true)
    {
        GameSetup.Install(w.Engine);
        w.Runner.AfterFrame += static engine =>
        {
            foreach (var go in engine.Objects)
                Assert.True(MathX.IsFinite(go.Transform.Position), $"{go.Name} has a broken position");
        };
        var pilot = new Autopilot(side, steer, matches);
        if (drive) Drive(w, pilot);
        return pilot;
    }

    /// <summary>Hands the autopilot the controls: it runs before every frame from now on.</summary>
    public static void Drive(TestWorld w, Autopilot pilot) => w.Runner.BeforeFrame += pilot.BeforeFrame;

    /// <summary>One frame as the host runs it.</summary>
    public static void Frame(TestWorld w) => w.Runner.Step();

    /// <summary>Plays until the autopilot has played its matches and asked to quit; returns whether it did.</summary>
    public static bool PlayOut(TestWorld w, int maxFrames = MatchFrames)
    {
        w.Runner.RunToQuit(maxFrames);
        if (w.Engine.QuitRequested) w.Engine.Quit();
        return w.Engine.QuitRequested;
    }

    /// <summary>How many colour palettes the maps have.</summary>
    /// <summary>The palettes the game ships (the level controller's palette asset), read without a world.</summary>
    public static int PaletteCount() => MapPalettes.Palet.paletler.Count;

    /// <summary>The saved settings as the file holds them; fails when the file does not parse.</summary>
    public static JsonObject ReadSettings(string dir)
    {
        var path = Path.Combine(dir, SettingsStore.FileName);
        var bytes = File.ReadAllBytes(path);
        try
        {
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith("\uFEFF"u8)) json = json[3..];
            // Values nested deeper than the parser's default are the game's to skip, not damage.
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 1024 }) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (JsonException e)
        {
            Assert.Fail($"settings.json does not parse ({e.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
            throw;
        }
    }

    public static int? IntOf(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : null;

    public static string? StringOf(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    public static bool Logged(Engine engine, string fragment) =>
        engine.DevLog.Recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public static int LoggedCount(Engine engine, string fragment) =>
        engine.DevLog.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
