using System.Text.Json;
using System.Text.Json.Nodes;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Faults;

/// <summary>Starts the real game in a test world and lets the autopilot play it.</summary>
internal static class FaultPlay
{
    public const int MatchFrames = 60 * 60 * 6;

    public static Autopilot Start(TestWorld w, string side = "traitor", int matches = 1, bool steer = true)
    {
        GameSetup.Install(w.Engine);
        return new Autopilot(side, steer, matches);
    }

    /// <summary>One frame as the host runs it, checking that nothing in the world has a broken position.</summary>
    public static void Frame(Engine engine, Autopilot? pilot)
    {
        pilot?.BeforeFrame(engine);
        engine.Frame(TestWorld.Frame60);
        engine.Input.EndFrameKeys();
        foreach (var go in engine.Objects)
            Assert.True(MathX.IsFinite(go.Transform.Position), $"{go.Name} has a broken position");
    }

    /// <summary>Plays until the autopilot has played its matches and asked to quit; returns whether it did.</summary>
    public static bool PlayOut(Engine engine, Autopilot pilot, int maxFrames = MatchFrames)
    {
        for (int f = 0; f < maxFrames && !engine.QuitRequested; f++) Frame(engine, pilot);
        if (engine.QuitRequested) engine.Quit();
        return engine.QuitRequested;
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
            return JsonNode.Parse(json) as JsonObject ?? throw new JsonException("not an object");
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
