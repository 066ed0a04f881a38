using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>The match settings every map's controller starts with.</summary>
public static class MapMatchSettings
{
    public const int KarakterSayisi = 8;

    /// <summary>Fewest characters a match can be played with: the player and one bot.</summary>
    public const int MinCharacters = 2;

    /// <summary>Most characters a match is played with, the player included (the command line's upper bound).</summary>
    public const int MaxCharacters = 512;
    public const int RenkCesitSayisi = 4;
    public const int ObjeAdet = 12;
    public const float EbelikSuresi = 30f;
    public const float EkSure = 2f;
    public const float BuyumeKatsayisi = 1.1f;

    public static readonly string[] BotIsimleri =
    [
        "Pixel", "Noodle", "Biscuit", "Waffles", "Ziggy", "Mochi", "Pickles", "Bubbles", "Taco", "Sprout",
        "Nugget", "Jellybean", "Gizmo", "Pudding", "Rocket", "Sushi", "Bingo", "Marble", "Doodle", "Pretzel",
        "Zeynep", "Kaan", "Elif", "Mert", "Defne", "Emre", "Ayla", "Deniz", "Selin", "Baran",
        "Luna", "Milo", "Nova", "Otto", "Kiki", "Ruby", "Leo", "Yuki", "Ivy", "Felix",
    ];

    public static readonly string[] YakalamaSozleri =
    [
        "Gotcha!", "Caught you!", "Bonk!", "Too slow!", "Tag, you're out!", "Boom!",
        "Nice try!", "Squashed!", "Nowhere to run!", "Peekaboo!", "Oopsie!", "See ya!",
    ];

    /// <summary>Pickup colours, easy to tell apart on any palette, with the names the announcement shows.</summary>
    public static readonly (string Ad, Color Renk)[] ObjeRenkleri =
    [
        ("Red", MapPalettes.Hex("#E53935")),
        ("Blue", MapPalettes.Hex("#1E63D6")),
        ("Green", MapPalettes.Hex("#2EAD4B")),
        ("Yellow", MapPalettes.Hex("#FFD21F")),
        ("Purple", MapPalettes.Hex("#8E3CCB")),
        ("Orange", MapPalettes.Hex("#FF8A1F")),
        ("Pink", MapPalettes.Hex("#FF5FB1")),
        ("Cyan", MapPalettes.Hex("#20D3E0")),
        ("Black", MapPalettes.Hex("#222222")),
        ("Brown", MapPalettes.Hex("#8D5524")),
    ];

    /// <summary>Fills a fresh controller with the designer values.</summary>
    public static void Uygula(OyunKontrol ok, GameObject objeKonteyner)
    {
        ok.karakterSayisi = KarakterSayisi;
        ok.renkCesitSayisi = RenkCesitSayisi;
        ok.dusmanIsimListesi.AddRange(BotIsimleri);
        ok.catchTextListesi.AddRange(YakalamaSozleri);
        ok.hedefAlmaEfekt = EffectTemplates.PickupBurst;
        ok.konfetiPrefab = EffectTemplates.Confetti;
        ok.chatLogPrefab = MatchTemplates.ChatLogLine;
        ok.ekSureText = EffectTemplates.CatchText;
        ok.oyuncuEbelikSuresi = EbelikSuresi;
        ok.oyuncuEkSure = EkSure;
        ok.npcEbelikSuresi = EbelikSuresi;
        ok.buyumeKatsayisi = BuyumeKatsayisi;
        ok.comboTolerans = 2f;
        ok.objeKonteyner = objeKonteyner;
        ok.objeAdet = ObjeAdet;
        ok.objePrefabListesi.AddRange(MatchTemplates.Pickups);
        foreach (var (ad, renk) in ObjeRenkleri)
        {
            ok.objeRenkListesi.Add(renk);
            ok.objeRenkStringListesi.Add(ad);
        }
    }
}
