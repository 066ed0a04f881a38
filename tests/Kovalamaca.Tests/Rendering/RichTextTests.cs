/*
 * Covers the way from marked-up text to placed glyphs. RichText.Parse splits a string into runs
 * that carry colour, size, bold and italics, Strip gives the text that stays visible, and
 * TextLayout.Build turns either rich or literal text into glyph positions inside a box. The layout
 * tests use FixedWidth in place of a real font, so that each expected position can be worked out
 * by hand.
 */
using System.Numerics;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Rendering;

public sealed class RichTextTests
{
    [Fact]
    public void Nested_colour_size_and_italics_apply_to_the_text_inside_them()
    {
        var runs = RichText.Parse("Traitor is <color=#FF8000>Ali <size=75><i>Veli</i></size></color>!");
        // A run begins wherever the style changes and carries the full style at that point: Veli
        // has the outer colour as well as its own size and italics. Null means the text's own
        // colour or size applies.
        Assert.Equal(
        [
            new RichRun("Traitor is ", null, null, false, false),
            new RichRun("Ali ", new Color(1f, 128 / 255f, 0f), null, false, false),
            new RichRun("Veli", new Color(1f, 128 / 255f, 0f), 75f, false, true),
            new RichRun("!", null, null, false, false),
        ], runs);
    }

    [Fact]
    public void Alpha_hex_colours_and_bold_are_read()
    {
        var runs = RichText.Parse("<b>a<color=#11223380>b</color></b>");
        Assert.Equal(2, runs.Count);
        Assert.Equal(new RichRun("a", null, null, true, false), runs[0]);
        // Eight digits give red, green, blue and alpha in that order, so 80 at the end is an alpha
        // of 128 / 255.
        Assert.Equal(new Color(0x11 / 255f, 0x22 / 255f, 0x33 / 255f, 0x80 / 255f), runs[1].Color);
        Assert.True(runs[1].Bold);
    }

    [Theory]
    [InlineData("<u>under</u>")]
    [InlineData("<color=red>x</color>")]
    [InlineData("<color=#12345>x</color>")]
    [InlineData("<size=big>x</size>")]
    [InlineData("<size=-4>x</size>")]
    [InlineData("a < b and c > d")]
    [InlineData("close </i> without open")]
    [InlineData("open <b but never closed")]
    [InlineData("<>")]
    public void Tags_that_are_not_ours_or_not_well_formed_show_as_written(string text)
    {
        // Strip removes just the tags it accepts, so a refused one such as a colour of five digits
        // has to come through in the shown text.
        string shown = RichText.Strip(text);
        // Whatever was not a real tag is still on screen character for character.
        foreach (var piece in new[] { "<u>", "red", "#12345", "big", "-4", "a < b", "</i>", "<b but", "<>" })
            if (text.Contains(piece, StringComparison.Ordinal)) Assert.Contains(piece, shown, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unclosed_tag_runs_to_the_end_and_a_stray_closer_is_literal()
    {
        // The open tag is italics, so </b> closes nothing: it stays as text and the italics carry
        // on to the end.
        var runs = RichText.Parse("<i>slanted</b> still");
        Assert.Single(runs);
        Assert.Equal(new RichRun("slanted</b> still", null, null, false, true), runs[0]);
    }

    [Theory]
    [InlineData(0.5f, 0.25f, 1f)]     // 127.5 rounds to even: 128; 63.75 -> 64
    [InlineData(0.0019607844f, 0.998f, 0.3f)] // 0.5 -> 0 (even); 254.49 -> 254
    [InlineData(1.2f, -0.1f, 0.7f)]   // clamped
    public void A_colour_written_by_ToHexRGB_reads_back_to_the_same_digits(float r, float g, float b)
    {
        var c = new Color(r, g, b);
        string hex = c.ToHexRGB();
        // Rounding happens once, on writing. 0.5 becomes 128, which reads back as 128 / 255 and
        // gives 128 again; values outside 0 to 1 are clamped first, so 1.2 is written as FF.
        var runs = RichText.Parse("<color=#" + hex + ">name</color>");
        Assert.Single(runs);
        Assert.Equal(hex, runs[0].Color!.Value.ToHexRGB());
    }

    private sealed class FixedWidth : IGlyphMetrics
    {
        /// <summary>
        /// Each character is half the text size wide, so four at size 20 take 40.
        /// </summary>
        public float Advance(bool bold, int codepoint, float size) => size * 0.5f;
    }

    [Fact]
    public void A_player_name_with_tags_is_shown_literally_when_rich_text_is_off()
    {
        const string nick = "<color=#FF0000>Me</color><b>!";
        var layout = new TextLayout();
        layout.Build(nick, 20f, new Vector2(1000, 40), TextAnchor.MiddleLeft, rich: false, wrap: false, FontStyle.Normal, new FixedWidth());
        Assert.Equal(nick, layout.ShownText());
        Assert.All(layout.Glyphs, g => Assert.Null(g.Color));

        // The same layout is built again and must hold the new text alone. The unclosed <b> is
        // still a tag and disappears, leaving "Me!".
        layout.Build(nick, 20f, new Vector2(1000, 40), TextAnchor.MiddleLeft, rich: true, wrap: false, FontStyle.Normal, new FixedWidth());
        Assert.Equal("Me!", layout.ShownText());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 40f)]
    [InlineData(TextAnchor.LowerRight, 60f, 80f)]
    public void Text_is_placed_by_its_alignment_inside_the_box(TextAnchor anchor, float x, float y)
    {
        // "abcd" at size 20 is 40 wide and 23 high in a 100 x 103 box.
        var layout = new TextLayout();
        // The free space is 100 - 40 = 60 across and 103 - 23 = 80 down; upper left uses none of
        // it, the middle half, and lower right the whole.
        layout.Build("abcd", 20f, new Vector2(100, 103), anchor, true, false, FontStyle.Normal, new FixedWidth());
        Assert.Equal(x, layout.Glyphs[0].Position.X, 3);
        Assert.Equal(y, layout.Glyphs[0].Position.Y, 3);
    }

    [Fact]
    public void Each_line_is_centred_on_its_own_and_the_caret_follows_the_last_character()
    {
        // Size 10: characters 5 wide, lines 11.5 apart.
        var layout = new TextLayout();
        // The lines are 10 and 20 wide, so they start at (100 - 10) / 2 = 45 and (100 - 20) / 2 =
        // 40. The line break makes no glyph, so glyph 2 is the c, and the caret stands at 40 + 20
        // = 60.
        layout.Build("ab\ncdef", 10f, new Vector2(100, 23), TextAnchor.UpperCenter, true, false, FontStyle.Normal, new FixedWidth());
        Assert.Equal("abcdef", layout.ShownText());
        Assert.Equal(new Vector2(45, 0), layout.Glyphs[0].Position);
        Assert.Equal(new Vector2(40, 11.5f), layout.Glyphs[2].Position);
        Assert.Equal(new Vector2(60, 11.5f), layout.CaretPosition);
    }

    [Fact]
    public void Wrapping_breaks_lines_at_spaces_inside_the_width()
    {
        var layout = new TextLayout();
        // "aa bb" is 25 wide and fits in 30, while "aa bb cc" would need 40, so cc moves down.
        layout.Build("aa bb cc", 10f, new Vector2(30, 100), TextAnchor.UpperLeft, true, true, FontStyle.Normal, new FixedWidth());
        var firstOfLines = layout.Glyphs.Where(g => g.Position.X == 0).Select(g => (char)g.Codepoint).ToArray();
        // The second line has to start with the c itself and not with the space at which it was
        // broken.
        Assert.Equal(['a', 'c'], firstOfLines);
        Assert.All(layout.Glyphs, g => Assert.True(g.Position.X + g.Width <= 30.001f));
    }
}
