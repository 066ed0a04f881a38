/*
 * Searches the engine's sources as plain text for names that belong to the game. The names come
 * from the game itself: its type names by reflection over the assembly that holds OyunKontrol, its
 * animation names from CharacterStates.Table. Both tests run every name against every file that
 * PlatformSources yields and collect all hits before asserting, so one failing run lists each file
 * and name to clean up. The files are found from the folder the tests run in, so the tests need
 * the source tree around them.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kovalamaca.Content;

namespace Kovalamaca.Tests.Architecture;

/// <summary>
/// The engine layer is the game's floor, not part of it: nothing under <c>src/platform/</c> (code,
/// comments, its README) names one of the game's types, and no text there quotes one of the
/// characters' animation parameters or clips. The game hands the engine what it needs (the
/// animator's state table, the flags' pictures) instead.
/// </summary>
public class EngineKnowsNoGameTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the solution file; Parent is null
    /// above the root, which ends the loop and fails the assert.
    /// </summary>
    private static string PlatformFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kovalamaca.slnx"))) dir = dir.Parent;
        Assert.True(dir is not null, "the tests run outside the source tree: no Kovalamaca.slnx above " + AppContext.BaseDirectory);
        return Path.Combine(dir!.FullName, "src", "platform");
    }

    private static IEnumerable<(string file, string text)> PlatformSources()
    {
        var root = PlatformFolder();
        var sep = Path.DirectorySeparatorChar;
        foreach (var f in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
        {
            // The separators on both sides make this match whole folder names: build output under
            // bin is skipped, a folder called cabin is not.
            if (f.Contains($"{sep}bin{sep}", StringComparison.Ordinal) || f.Contains($"{sep}obj{sep}", StringComparison.Ordinal)) continue;
            if (!f.EndsWith(".cs", StringComparison.Ordinal) && !f.EndsWith(".md", StringComparison.Ordinal)) continue;
            yield return (Path.GetRelativePath(root, f), File.ReadAllText(f));
        }
    }

    /// <summary>
    /// Reflection writes a generic type as Name`1; cutting at the backtick leaves the name as
    /// source code spells it.
    /// </summary>
    private static IEnumerable<string> GameTypeNames() =>
        typeof(OyunKontrol).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Kovalamaca", StringComparison.Ordinal) == true
                        && !t.IsNested && t.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is null
                        && !t.Name.Contains('<', StringComparison.Ordinal))
            .Select(t => t.Name.Split('`')[0])
            .Distinct();

    private static IEnumerable<string> AnimationNames() =>
        CharacterStates.Table.Parameters.Concat(CharacterStates.Table.Clips.Select(c => c.Name)).Distinct();

    [Fact]
    public void Nothing_under_the_engine_names_a_game_type()
    {
        var names = GameTypeNames().ToList();
        // Guards against an empty or wrongly filtered list, with which the search would find
        // nothing and pass.
        Assert.Contains(nameof(OyunKontrol), names);
        var found = new List<string>();
        foreach (var (file, text) in PlatformSources())
        {
            foreach (var name in names)
            {
                // Word boundaries keep a short type name from matching inside a longer identifier.
                if (Regex.IsMatch(text, $@"\b{Regex.Escape(name)}\b")) found.Add($"{file}: {name}");
            }
        }
        Assert.True(found.Count == 0, "the engine names game types:\n" + string.Join('\n', found));
    }

    [Fact]
    public void Nothing_under_the_engine_quotes_an_animation_parameter_or_clip_of_the_game()
    {
        var names = AnimationNames().ToList();
        Assert.Contains("Kosuyor", names);
        Assert.Contains("Tekme", names);
        var found = new List<string>();
        foreach (var (file, text) in PlatformSources())
        {
            foreach (var name in names)
            {
                // Only the name in double quotes counts, so the same word in prose or as an
                // identifier is no hit.
                if (text.Contains($"\"{name}\"", StringComparison.Ordinal)) found.Add($"{file}: \"{name}\"");
            }
        }
        Assert.True(found.Count == 0, "the engine names the game's animation:\n" + string.Join('\n', found));
    }
}
