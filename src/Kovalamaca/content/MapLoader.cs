using System.Text.Json;
using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// Reads the map files shipped next to the game (content/Maps/*.json). A missing or broken file
/// is reported once in the log and replaced by the built-in arena, so the game keeps running.
/// </summary>
public static class MapLoader
{
    public const float Sinir = 50f;

    private static readonly JsonSerializerOptions Secenekler = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>The folder holding the map files.</summary>
    public static string Klasor => Path.Combine(AppContext.BaseDirectory, "content", "Maps");

    /// <summary>The map of file <paramref name="dosyaAdi"/> (without extension) in the map folder.</summary>
    public static MapData Yukle(string dosyaAdi) => Yukle(Path.Combine(Klasor, dosyaAdi + ".json"), dosyaAdi);

    /// <summary>Reads a map file; on any problem logs why and returns the built-in arena named <paramref name="ad"/>.</summary>
    public static MapData Yukle(string yol, string ad)
    {
        string metin;
        try
        {
            metin = File.ReadAllText(yol);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Once("map-missing-" + ad, $"Map '{ad}' could not be read ({e.GetType().Name}: {e.Message}); playing the built-in arena instead");
            return MapFallback.Arena(ad);
        }
        var (harita, sorun) = Coz(metin);
        if (harita is null)
        {
            Log.Once("map-broken-" + ad, $"Map '{ad}' is broken ({sorun}); playing the built-in arena instead");
            return MapFallback.Arena(ad);
        }
        if (harita.Name.Length == 0) harita.Name = ad;
        return harita;
    }

    /// <summary>Parses and checks a map; returns the map, or none and what is wrong with it.</summary>
    public static (MapData? Harita, string? Sorun) Coz(string metin)
    {
        MapData? harita;
        try
        {
            harita = JsonSerializer.Deserialize<MapData>(metin, Secenekler);
        }
        catch (JsonException e)
        {
            return (null, "not valid JSON: " + e.Message);
        }
        if (harita is null) return (null, "the file holds no map");
        var sorun = Denetle(harita);
        return sorun is null ? (harita, null) : (null, sorun);
    }

    /// <summary>Writes a map back as JSON (for the wall rebuilding tool).</summary>
    public static string Yaz(MapData harita) => JsonSerializer.Serialize(harita, Secenekler);

    /// <summary>
    /// Saves a map to <paramref name="yol"/> atomically (temporary file, then rename), so an
    /// interrupted save never leaves half a map. Returns false, with a log line, when it cannot.
    /// </summary>
    public static bool Kaydet(string yol, MapData harita)
    {
        var sorun = Denetle(harita);
        if (sorun is not null)
        {
            Log.Warn($"Map '{harita.Name}' was not saved: {sorun}");
            return false;
        }
        try
        {
            var gecici = yol + ".tmp";
            File.WriteAllText(gecici, Yaz(harita) + "\n");
            File.Move(gecici, yol, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Map '{harita.Name}' could not be saved ({e.Message})");
            return false;
        }
    }

    private static string? Denetle(MapData h)
    {
        if (h.Floor is not { Length: 2 } || h.Floor[0] <= 0 || h.Floor[1] <= 0 || h.Floor[0] > 2 * Sinir || h.Floor[1] > 2 * Sinir)
            return "the floor needs a width and depth between 0 and 100";
        for (int i = 0; i < h.Walls.Count; i++)
        {
            var w = h.Walls[i];
            if (w is null || !Uc(w.Position) || !Uc(w.Size) || !float.IsFinite(w.Yaw)) return $"wall {i + 1} needs a position and size of three numbers";
            if (!Icinde(w.Position[0], w.Position[2])) return $"wall {i + 1} lies outside the map";
            if (w.Size[0] <= 0 || w.Size[1] <= 0 || w.Size[2] <= 0) return $"wall {i + 1} has no size";
        }
        for (int i = 0; i < h.Water.Count; i++)
        {
            var s = h.Water[i];
            if (s is null || !Iki(s.Position) || !Iki(s.Size) || s.Size[0] <= 0 || s.Size[1] <= 0) return $"water {i + 1} needs a position and size of two numbers";
            if (!Icinde(s.Position[0], s.Position[1])) return $"water {i + 1} lies outside the map";
        }
        for (int i = 0; i < h.Raised.Count; i++)
        {
            var b = h.Raised[i];
            if (b is null || !Uc(b.Position) || !Uc(b.Size) || b.Size[0] <= 0 || b.Size[1] <= 0 || b.Size[2] <= 0) return $"raised block {i + 1} needs a position and size of three numbers";
            if (!Icinde(b.Position[0], b.Position[2])) return $"raised block {i + 1} lies outside the map";
        }
        for (int i = 0; i < h.Stairs.Count; i++)
        {
            var s = h.Stairs[i];
            if (s is null || !Iki(s.Position) || s.Steps < 1 || s.Steps > 40 || s.Height <= 0 || s.Width <= 0 || s.Depth <= 0) return $"stairs {i + 1} need a position, steps, width, depth and height";
        }
        for (int i = 0; i < h.Trees.Count; i++)
            if (!Iki(h.Trees[i]) || !Icinde(h.Trees[i][0], h.Trees[i][1])) return $"tree {i + 1} needs a position of two numbers inside the map";
        if (h.Sockets.Count == 0) return "the map has no pickup sockets";
        for (int i = 0; i < h.Sockets.Count; i++)
            if (!Uc(h.Sockets[i]) || !Icinde(h.Sockets[i][0], h.Sockets[i][2])) return $"socket {i + 1} needs a position of three numbers inside the map";
        if (h.Spawn is null || !Iki(h.Spawn.Position) || !Icinde(h.Spawn.Position[0], h.Spawn.Position[1])) return "the spawn point needs a position inside the map";
        return null;
    }

    private static bool Uc(float[]? a) => a is { Length: 3 } && float.IsFinite(a[0]) && float.IsFinite(a[1]) && float.IsFinite(a[2]);

    private static bool Iki(float[]? a) => a is { Length: 2 } && float.IsFinite(a[0]) && float.IsFinite(a[1]);

    private static bool Icinde(float x, float z) => MathF.Abs(x) <= Sinir && MathF.Abs(z) <= Sinir;
}
