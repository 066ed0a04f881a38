using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Kovalamaca.Tests.Architecture;

/// <summary>
/// A replay watched after a match runs a second game in the process, which starts from the
/// game's statics reset and hands them back as it found them. A static missing from that table
/// would leak from one game into the other, so every mutable static of the game must be in it.
/// </summary>
public partial class GameStaticsTableTests
{
    [GeneratedRegex("^<(.+)>k__BackingField$")]
    private static partial Regex BackingField();

    /// <summary>
    /// Every static field of the game (not the engine's) that can be written after start-up, or that
    /// holds a collection that can change, as type.member.
    /// </summary>
    private static List<string> MutableStatics()
    {
        var names = new List<string>();
        foreach (var type in typeof(OyunKontrol).Assembly.GetTypes())
        {
            if (type.Namespace?.StartsWith("Kovalamaca.Platform", StringComparison.Ordinal) == true) continue;
            if (type.GetCustomAttribute<CompilerGeneratedAttribute>() is not null || type.Name.Contains('<', StringComparison.Ordinal)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                // A read-only field still holds state when what it holds is a collection that grows.
                if (f.IsInitOnly && !Grows(f.FieldType)) continue;
                var m = BackingField().Match(f.Name);
                names.Add($"{type.Name}.{(m.Success ? m.Groups[1].Value : f.Name)}");
            }
        }
        return names;
    }

    private static bool Grows(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() is var d
        && (d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>) || d == typeof(Stack<>));

    [Fact]
    public void Every_mutable_static_of_the_game_is_in_the_table_or_says_why_not()
    {
        var known = GameStatics.Names.Concat(GameStatics.NotGameState.Keys).ToHashSet();
        var missing = MutableStatics().Where(n => !known.Contains(n)).ToList();
        Assert.True(missing.Count == 0,
            "add these statics to GameStatics' table (or to its NotGameState, with the reason): " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_row_of_the_table_names_a_static_that_exists()
    {
        var statics = MutableStatics().ToHashSet();
        var types = typeof(OyunKontrol).Assembly.GetTypes().ToLookup(t => t.Name);
        foreach (var name in GameStatics.Names.Concat(GameStatics.NotGameState.Keys))
        {
            var parts = name.Split('.');
            // A row may reach into a static object (the palette's materials): its first member must be a static.
            bool exists = statics.Contains($"{parts[0]}.{parts[1]}")
                          || types[parts[0]].Any(t => t.GetMember(parts[1], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Length > 0);
            Assert.True(exists, $"GameStatics names {name}, which is not a static of the game");
        }
    }

    [Fact]
    public void A_second_game_starts_fresh_and_hands_the_first_its_statics_back()
    {
        using var world = new TestWorld(); // a fresh game, with one pool of water
        OyunKontrol.hainMi = false;
        OyunKontrol.oyunAkiyor = true;
        UIKontrol.ekranOrani = 0.5f;
        Hareket.hareketDegeri = new System.Numerics.Vector3(1, 0, 0);
        var havuz = new Kovalamaca.Platform.GameObject("Su");
        havuz.AddComponent<Kovalamaca.Platform.BoxCollider>(c => c.Size = new System.Numerics.Vector3(4, 1, 4));
        havuz.AddComponent<SuHareket>();
        world.Frames(1);
        Assert.True(SuHareket.SudaMi(new System.Numerics.Vector3(0, 0, 0)));
        var first = GameStatics.Capture();

        GameStatics.Reset();
        Assert.False(SuHareket.SudaMi(new System.Numerics.Vector3(0, 0, 0)), "a fresh game knows no pool");
        Assert.True(OyunKontrol.hainMi);
        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.Equal(1f, UIKontrol.ekranOrani);
        Assert.Equal(System.Numerics.Vector3.Zero, Hareket.hareketDegeri);

        first.Restore();
        Assert.True(SuHareket.SudaMi(new System.Numerics.Vector3(0, 0, 0)), "the first game's pool is known again");
        Assert.False(OyunKontrol.hainMi);
        Assert.True(OyunKontrol.oyunAkiyor);
        Assert.Equal(0.5f, UIKontrol.ekranOrani);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), Hareket.hareketDegeri);
        FreshGame.Reset();
    }
}
