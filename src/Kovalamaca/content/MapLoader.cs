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
        var (harita, sorun) = CozBilinen(yol, metin);
        if (harita is null)
        {
            Log.Once("map-broken-" + ad, $"Map '{ad}' is broken ({sorun}); playing the built-in arena instead");
            return MapFallback.Arena(ad);
        }
        if (string.IsNullOrEmpty(harita.Name)) harita.Name = ad;
        return harita;
    }

    /// <summary>
    /// The text of every map file that last passed its check, by path. The check walks the map's
    /// grid from the spawn point to every socket, which costs more than the rest of a level's
    /// build; a file read again with the very same text (the next match on that map) is parsed
    /// afresh but not walked again. A file changed on disk is checked again.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Denetlenmis = new(StringComparer.Ordinal);

    private static (MapData? Harita, string? Sorun) CozBilinen(string yol, string metin)
    {
        if (Denetlenmis.TryGetValue(yol, out var bilinen) && string.Equals(bilinen, metin, StringComparison.Ordinal))
        {
            var harita = Oku(metin, out _);
            if (harita is not null) return (harita, null);
        }
        var sonuc = Coz(metin);
        if (sonuc.Harita is not null) Denetlenmis[yol] = metin;
        else Denetlenmis.TryRemove(yol, out _);
        return sonuc;
    }

    /// <summary>Only the parse of a map, without its check; null and why when the text is no map.</summary>
    private static MapData? Oku(string metin, out string? sorun)
    {
        sorun = null;
        try
        {
            var harita = JsonSerializer.Deserialize<MapData>(metin, Secenekler);
            if (harita is null) sorun = "the file holds no map";
            return harita;
        }
        catch (JsonException e)
        {
            sorun = "not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or OverflowException)
        {
            sorun = "not a map: " + e.Message;
        }
        return null;
    }

    /// <summary>Parses and checks a map; returns the map, or none and what is wrong with it.</summary>
    public static (MapData? Harita, string? Sorun) Coz(string metin)
    {
        var harita = Oku(metin, out var okumaSorunu);
        if (harita is null) return (null, okumaSorunu);
        var sorun = Check(harita);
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
        var sorun = Check(harita);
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

    /// <summary>Most parts of one kind a map may have: the shipped maps have a few dozen, and a frame must stay cheap.</summary>
    public const int EnCokParca = 200;

    /// <summary>Smallest floor side: the ring of characters and a chase need room.</summary>
    public const float EnKucukZemin = 40f;

    /// <summary>Largest side of a wall, pool or block: a border wall spans the whole map and a little more.</summary>
    public const float EnBuyukBoyut = 2 * Sinir + 4f;

    /// <summary>Thinnest a wall, pool or block may be: thinner ones are lost between the physics steps.</summary>
    public const float EnInceBoyut = 0.05f;

    /// <summary>How far above or below the floor anything of a map may lie.</summary>
    public const float EnCokYukseklik = 20f;

    /// <summary>
    /// Sockets a match needs: one for every pickup it places. With fewer, placement stops early and
    /// some colours still in play have no pickup; when the target is one of them nobody can take
    /// the weapon and the match never ends.
    /// </summary>
    public static int GerekenSoket => MapMatchSettings.ObjeAdet;

    /// <summary>
    /// What is wrong with a map, in a few words, or null when it can be played: every list is
    /// there and holds no more than <see cref="EnCokParca"/> parts, every size is a sane one,
    /// every position lies on the map, and there are enough sockets a character can reach.
    /// </summary>
    internal static string? Check(MapData h)
    {
        if (h.Name is null) return "the map's name is null";
        if (h.Floor is not { Length: 2 } || !float.IsFinite(h.Floor[0]) || !float.IsFinite(h.Floor[1])
            || h.Floor[0] < EnKucukZemin || h.Floor[1] < EnKucukZemin || h.Floor[0] > 2 * Sinir || h.Floor[1] > 2 * Sinir)
            return $"the floor needs a width and depth between {EnKucukZemin} and {2 * Sinir}";
        foreach (var (liste, ad) in new (System.Collections.ICollection?, string)[]
            { (h.Walls, "walls"), (h.Water, "water"), (h.Raised, "raised"), (h.Stairs, "stairs"), (h.Trees, "trees"), (h.Sockets, "sockets") })
        {
            if (liste is null) return $"the list of {ad} is null";
            if (liste.Count > EnCokParca) return $"the map has {liste.Count} {ad}, more than the {EnCokParca} a map may have";
        }
        for (int i = 0; i < h.Walls.Count; i++)
        {
            var w = h.Walls[i];
            if (w is null || !Uc(w.Position) || !Uc(w.Size) || !float.IsFinite(w.Yaw)) return $"wall {i + 1} needs a position and size of three numbers";
            if (!Icinde(w.Position[0], w.Position[2]) || MathF.Abs(w.Position[1]) > EnCokYukseklik) return $"wall {i + 1} lies outside the map";
            if (!Boyutlu(w.Size[0]) || !Boyutlu(w.Size[1]) || !Boyutlu(w.Size[2])) return $"wall {i + 1} needs a size between {EnInceBoyut} and {EnBuyukBoyut}";
        }
        for (int i = 0; i < h.Water.Count; i++)
        {
            var s = h.Water[i];
            if (s is null || !Iki(s.Position) || !Iki(s.Size)) return $"water {i + 1} needs a position and size of two numbers";
            if (!Boyutlu(s.Size[0]) || !Boyutlu(s.Size[1])) return $"water {i + 1} needs a size between {EnInceBoyut} and {EnBuyukBoyut}";
            if (!Icinde(s.Position[0], s.Position[1])) return $"water {i + 1} lies outside the map";
        }
        for (int i = 0; i < h.Raised.Count; i++)
        {
            var b = h.Raised[i];
            if (b is null || !Uc(b.Position) || !Uc(b.Size)) return $"raised block {i + 1} needs a position and size of three numbers";
            if (!Boyutlu(b.Size[0]) || !Boyutlu(b.Size[1]) || !Boyutlu(b.Size[2])) return $"raised block {i + 1} needs a size between {EnInceBoyut} and {EnBuyukBoyut}";
            if (!Icinde(b.Position[0], b.Position[2]) || MathF.Abs(b.Position[1]) > EnCokYukseklik) return $"raised block {i + 1} lies outside the map";
        }
        float yariX = h.Floor[0] / 2, yariZ = h.Floor[1] / 2;
        for (int i = 0; i < h.Stairs.Count; i++)
        {
            var s = h.Stairs[i];
            if (s is null || !Iki(s.Position) || !float.IsFinite(s.Yaw) || s.Steps < 1 || s.Steps > 40
                || !(s.Height > 0 && s.Height <= EnCokYukseklik) || !(s.Width >= EnInceBoyut && s.Width <= 2 * Sinir) || !(s.Depth >= EnInceBoyut && s.Depth <= 5f))
                return $"stairs {i + 1} need a position, steps (1 to 40), width, depth (up to 5) and height (up to {EnCokYukseklik})";
            // Both ends of the flight: its foot and the top of its last step.
            float yol = s.Depth * s.Steps, yaw = s.Yaw * MathX.Deg2Rad;
            float ux = s.Position[0] + MathF.Sin(yaw) * yol, uz = s.Position[1] + MathF.Cos(yaw) * yol;
            if (MathF.Abs(s.Position[0]) > yariX || MathF.Abs(s.Position[1]) > yariZ || MathF.Abs(ux) > yariX || MathF.Abs(uz) > yariZ)
                return $"stairs {i + 1} lie off the floor";
        }
        for (int i = 0; i < h.Trees.Count; i++)
            if (!Iki(h.Trees[i]) || !Icinde(h.Trees[i][0], h.Trees[i][1])) return $"tree {i + 1} needs a position of two numbers inside the map";
        for (int i = 0; i < h.Sockets.Count; i++)
        {
            var k = h.Sockets[i];
            if (!Uc(k) || !Icinde(k[0], k[2]) || MathF.Abs(k[1]) > EnCokYukseklik) return $"socket {i + 1} needs a position of three numbers inside the map";
            if (MathF.Abs(k[0]) > yariX || MathF.Abs(k[2]) > yariZ) return $"socket {i + 1} lies off the floor";
            for (int j = 0; j < h.Walls.Count; j++)
                if (DuvarIcinde(h.Walls[j], k[0], k[1], k[2])) return $"socket {i + 1} lies inside wall {j + 1}, where nobody can reach it";
        }
        if (h.Sockets.Count < GerekenSoket) return $"the map has {(h.Sockets.Count == 0 ? "no" : h.Sockets.Count)} pickup sockets; a match needs at least {GerekenSoket}";
        if (h.Spawn is null || !Iki(h.Spawn.Position) || !float.IsFinite(h.Spawn.Yaw) || !Icinde(h.Spawn.Position[0], h.Spawn.Position[1])
            || MathF.Abs(h.Spawn.Position[0]) > yariX || MathF.Abs(h.Spawn.Position[1]) > yariZ)
            return "the spawn point needs a position on the floor";
        return SoketlereYol(h);
    }

    /// <summary>
    /// Whether a character starting at the spawn point can walk to every pickup socket, on the
    /// walkable grid the bots find their way on (baked from the same boxes the scene is built of):
    /// a spawn walled in, or a socket in a closed room or on a block no stairs lead up, would make
    /// a match nobody can win. Null when every socket can be reached, else why not.
    /// </summary>
    internal static string? SoketlereYol(MapData h)
    {
        var soketler = new List<System.Numerics.Vector3>(h.Sockets.Count);
        // At the height of the ground under a socket: one on a block is not reached from the floor beside it.
        foreach (var k in h.Sockets) soketler.Add(new System.Numerics.Vector3(k[0], k[1] - SoketYuksekligi, k[2]));
        var spawn = new System.Numerics.Vector3(h.Spawn.Position[0], 0f, h.Spawn.Position[1]);
        var ulasilir = WalkableCheck.Reachable(MapBuilder.StatikKutular(h), spawn, SpawnPayi, soketler, NavigationWorld.MaxLead);
        if (ulasilir is null) return "the spawn point lies where nobody can stand (in a wall, or walled round)";
        int ulasilmaz = 0, ilk = -1;
        for (int i = 0; i < ulasilir.Length; i++)
        {
            if (ulasilir[i]) continue;
            ulasilmaz++;
            if (ilk < 0) ilk = i;
        }
        if (ulasilmaz == 0) return null;
        return ulasilmaz == h.Sockets.Count
            ? $"the spawn point is walled in: none of the {h.Sockets.Count} pickup sockets can be reached on foot from it"
            : $"socket {ilk + 1} cannot be reached on foot from the spawn point ({ulasilmaz} of {h.Sockets.Count} sockets cannot)";
    }

    /// <summary>How far from the spawn point the ring's first place may be found, when the point itself lies in a wall's margin.</summary>
    private const float SpawnPayi = 2f;

    /// <summary>How high above the ground under it a socket holds its pickup.</summary>
    private const float SoketYuksekligi = 0.6f;

    private static bool Boyutlu(float boyut) => boyut >= EnInceBoyut && boyut <= EnBuyukBoyut;

    /// <summary>Whether the point lies inside the wall's box (turned by its yaw).</summary>
    private static bool DuvarIcinde(MapWall w, float x, float y, float z)
    {
        float a = -w.Yaw * MathX.Deg2Rad, dx = x - w.Position[0], dz = z - w.Position[2];
        // Into the wall's own axes: turn the offset back by the wall's yaw.
        float lx = dx * MathF.Cos(a) + dz * MathF.Sin(a), lz = -dx * MathF.Sin(a) + dz * MathF.Cos(a);
        return MathF.Abs(lx) < w.Size[0] / 2 && MathF.Abs(lz) < w.Size[2] / 2 && MathF.Abs(y - w.Position[1]) < w.Size[1] / 2;
    }

    private static bool Uc(float[]? a) => a is { Length: 3 } && float.IsFinite(a[0]) && float.IsFinite(a[1]) && float.IsFinite(a[2]);

    private static bool Iki(float[]? a) => a is { Length: 2 } && float.IsFinite(a[0]) && float.IsFinite(a[1]);

    private static bool Icinde(float x, float z) => MathF.Abs(x) <= Sinir && MathF.Abs(z) <= Sinir;
}
