using Kovalamaca.Content;

namespace Kovalamaca.Tools;

/// <summary>
/// The map designer's "Uret" command: rewrites a map file so every wall becomes an unturned wall
/// filling the old wall's bounds (doors stay with their walls). The file is replaced atomically.
/// </summary>
public static class WallRebuild
{
    public static int Run(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot read the map file '{path}': {e.Message}");
            return 2;
        }
        var (map, problem) = MapLoader.Coz(text);
        if (map is null)
        {
            Console.Error.WriteLine($"'{path}' is not a usable map: {problem}. Nothing was changed.");
            return 2;
        }
        int turned = map.Walls.Count(w => w.Yaw % 360f != 0f);
        map.Walls = YeniUretim.Yenile(map.Walls);
        if (!MapLoader.Kaydet(path, map))
        {
            Console.Error.WriteLine($"Could not write '{path}'; the old file is unchanged.");
            return 3;
        }
        Console.WriteLine($"Rebuilt {map.Walls.Count} walls of '{map.Name}' ({turned} of them had been turned) in {path}");
        return 0;
    }
}
