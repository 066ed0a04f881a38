using System.Numerics;
using System.Text;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>How wide a character is; the window answers from its font, tests from a table.</summary>
internal interface IGlyphMetrics
{
    float Advance(bool bold, int codepoint, float size);

    /// <summary>Whether the character can be drawn at all; one that cannot is left out of the layout.</summary>
    bool CanShow(int codepoint) => true;

    /// <summary>Changes when the widths may have changed: layouts made before are made again.</summary>
    int Version => 0;
}

/// <summary>One placed character: top left of its line box in rectangle units (y down from the top).</summary>
internal struct LaidGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public float Width;
    public bool Bold;
    public bool Italic;
    public Color? Color;
}

/// <summary>
/// A text laid out in its rectangle: runs from the markup, lines broken at newlines (and at
/// spaces when wrapping), each line aligned. Built when the content or the box changes.
/// </summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.15f;

    private readonly List<RichRun> runs = [];
    private readonly List<LaidGlyph> line = [];

    public readonly List<LaidGlyph> Glyphs = [];

    /// <summary>Where a caret after the last character goes (top of its line) and its height.</summary>
    public Vector2 CaretPosition;
    public float CaretHeight;

    // The inputs this layout was made from.
    public string Content = "";
    public float FontSize;
    public Vector2 BoxSize;
    public TextAnchor Alignment;
    public bool Rich;
    public bool Wrap;
    public FontStyle Style;
    public int MetricsVersion;

    public bool Matches(Text t, Vector2 box, IGlyphMetrics metrics) =>
        ReferenceEquals(Content, t.Content) && FontSize == t.FontSize && BoxSize == box && Alignment == t.Alignment &&
        Rich == t.RichText && Wrap == t.Wrap && Style == t.FontStyle && MetricsVersion == metrics.Version;

    public void Build(Text t, Vector2 box, IGlyphMetrics metrics) =>
        Build(t.Content, t.FontSize, box, t.Alignment, t.RichText, t.Wrap, t.FontStyle, metrics);

    public void Build(string content, float fontSize, Vector2 box, TextAnchor alignment, bool rich, bool wrap, FontStyle style, IGlyphMetrics metrics)
    {
        Content = content; FontSize = fontSize; BoxSize = box; Alignment = alignment; Rich = rich; Wrap = wrap; Style = style;
        MetricsVersion = metrics.Version;
        Glyphs.Clear();
        if (rich) RichText.Parse(content, runs);
        else { runs.Clear(); if (content.Length > 0) runs.Add(new RichRun(content, null, null, false, false)); }

        bool baseBold = (style & FontStyle.Bold) != 0, baseItalic = (style & FontStyle.Italic) != 0;
        float halign = alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };

        // Lines are placed from y = 0 down, then the block is moved to its vertical place.
        float y = 0f, x = 0f, lineMax = 0f;
        int lastSpace = -1;
        line.Clear();
        foreach (var run in runs)
        {
            float size = run.Size ?? fontSize;
            bool bold = baseBold || run.Bold, italic = baseItalic || run.Italic;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\n')
                {
                    FinishLine(ref y, ref lineMax, box.X, halign, fontSize);
                    x = 0f; lastSpace = -1;
                    continue;
                }
                if (cp == '\r') continue;
                if (cp == '\t') cp = ' ';
                // A character no font here has (an emoji without an emoji font, a control
                // character) is left out: the text keeps it, the screen shows the rest.
                if (cp != ' ' && !metrics.CanShow(cp)) continue;
                float adv = metrics.Advance(bold, cp, size);
                if (wrap && box.X > 0 && x + adv > box.X && line.Count > 0 && cp != ' ')
                {
                    if (lastSpace >= 0)
                    {
                        // Carry the word after the last space to the next line.
                        int from = lastSpace + 1;
                        var carried = line.GetRange(from, line.Count - from);
                        line.RemoveRange(lastSpace, line.Count - lastSpace);
                        FinishLine(ref y, ref lineMax, box.X, halign, fontSize);
                        x = 0f;
                        foreach (var g in carried)
                        {
                            var moved = g;
                            moved.Position = new Vector2(x, 0);
                            line.Add(moved);
                            lineMax = MathF.Max(lineMax, g.Size);
                            x += g.Width;
                        }
                    }
                    else
                    {
                        FinishLine(ref y, ref lineMax, box.X, halign, fontSize);
                        x = 0f;
                    }
                    lastSpace = -1;
                }
                if (cp == ' ') lastSpace = line.Count;
                line.Add(new LaidGlyph { Codepoint = cp, Position = new Vector2(x, 0), Size = size, Width = adv, Bold = bold, Italic = italic, Color = run.Color });
                lineMax = MathF.Max(lineMax, size);
                x += adv;
            }
        }
        float caretX = x;
        float caretLineSize = lineMax > 0 ? lineMax : fontSize;
        float caretTop = y;
        FinishLine(ref y, ref lineMax, box.X, halign, fontSize);
        float height = y;

        float valign = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float top = (box.Y - height) * valign;
        for (int i = 0; i < Glyphs.Count; i++)
        {
            var g = Glyphs[i];
            g.Position.Y += top;
            Glyphs[i] = g;
        }
        CaretPosition = new Vector2(lastLineOffset + caretX, top + caretTop);
        CaretHeight = caretLineSize;
    }

    private void FinishLine(ref float y, ref float lineMax, float width, float halign, float fontSize)
    {
        float size = lineMax > 0 ? lineMax : fontSize;
        float lineWidth = 0f;
        if (line.Count > 0)
        {
            // Trailing spaces do not count for alignment.
            int end = line.Count - 1;
            while (end >= 0 && line[end].Codepoint == ' ') end--;
            lineWidth = end >= 0 ? line[end].Position.X + line[end].Width : 0f;
        }
        float offset = (width - lineWidth) * halign;
        lastLineOffset = offset;
        foreach (var g in line)
        {
            var placed = g;
            // Smaller characters sit on the line's baseline.
            placed.Position = new Vector2(g.Position.X + offset, y + (size - g.Size) * 0.8f);
            Glyphs.Add(placed);
        }
        line.Clear();
        lineMax = 0f;
        y += size * LineSpacing;
    }

    private float lastLineOffset;

    /// <summary>The plain text of the runs (what is shown), for tests and logs.</summary>
    public string ShownText()
    {
        var sb = new StringBuilder();
        foreach (var g in Glyphs) sb.Append(char.ConvertFromUtf32(g.Codepoint));
        return sb.ToString();
    }
}
