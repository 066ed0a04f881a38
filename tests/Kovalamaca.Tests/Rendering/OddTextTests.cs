using System.Numerics;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Rendering;

/// <summary>Names with characters the fonts lack (emoji without an emoji font) show the rest, never a row of question marks.</summary>
public class OddTextTests
{
    /// <summary>A font like DejaVu Sans on a plain machine: Latin, Greek, some symbols and smileys, no other emoji.</summary>
    private sealed class DejaVuGibi : IGlyphMetrics
    {
        private static readonly List<(int, int)> Kapsam = FontSet.ParseCharset("20-7e a0-2e9 370-3ff 2000-2064 2600-269c 2764 1f600-1f623")!;
        public int Version { get; set; }

        public float Advance(bool bold, int codepoint, float size) => size * 0.5f;

        public bool CanShow(int codepoint) => Kapsam.Any(r => codepoint >= r.Item1 && codepoint <= r.Item2);
    }

    public static TheoryData<string, string> Names => new()
    {
        // typed, shown
        { "Ayşe", "Ayşe" },
        { "Ωmega ★", "Ωmega ★" },
        { "Ada😀", "Ada😀" },                   // the face has this smiley
        { "Ada🔥", "Ada" },                    // and not this one
        { "❤️Su", "❤Su" },                    // the heart stays, its emoji-style selector goes
        { "👍🏽🇹🇷", "" },                     // skin tone and flag pairs: nothing to draw
        { "Ali\u200Dveli", "Ali\u200Dveli" },  // a joiner the face has (it draws nothing)
        { "a\u0007b\u001Bc", "abc" },          // control characters
        { "\uD83D", "" },                      // half an emoji: read as a replacement character the face lacks
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Characters_no_font_has_are_left_out_of_the_shown_text(string typed, string shown)
    {
        var layout = new TextLayout();
        layout.Build(typed, 40f, new Vector2(2000, 60), TextAnchor.MiddleCenter, rich: false, wrap: false, FontStyle.Bold, new DejaVuGibi());
        Assert.Equal(shown, layout.ShownText());
        // What is left is centred as a whole, with no gaps where the others were.
        float x = layout.Glyphs.Count > 0 ? layout.Glyphs[0].Position.X : 0f;
        foreach (var g in layout.Glyphs)
        {
            Assert.Equal(x, g.Position.X, 3);
            x += g.Width;
        }
    }

    [Fact]
    public void A_layout_is_made_again_once_the_font_has_taken_in_new_characters()
    {
        using var w = new TestWorld();
        var metrics = new DejaVuGibi();
        var text = new GameObject("t", rectTransform: true).AddComponent<Text>();
        text.Content = "Ada😀";
        var layout = new TextLayout();
        layout.Build(text, new Vector2(500, 60), metrics);
        Assert.True(layout.Matches(text, new Vector2(500, 60), metrics));
        metrics.Version++;
        Assert.False(layout.Matches(text, new Vector2(500, 60), metrics));
    }

    public static TheoryData<string, (int, int)[]?> Charsets => new()
    {
        { "20-7e a0-2e9 2f3 1f600-1f623", [(0x20, 0x7E), (0xA0, 0x2E9), (0x2F3, 0x2F3), (0x1F600, 0x1F623)] },
        { " 41\n\t42-43 ", [(0x41, 0x41), (0x42, 0x43)] },
        { "", null },
        { "20-7e zz", null },
        { "7e-20", null },
        { "110000", null },
        { "-5", null },
    };

    [Theory]
    [MemberData(nameof(Charsets))]
    public void The_character_ranges_fontconfig_lists_are_read_or_refused_whole(string text, (int, int)[]? ranges)
    {
        var read = FontSet.ParseCharset(text);
        if (ranges is null) Assert.Null(read);
        else Assert.Equal(ranges, read);
    }
}
