namespace Kovalamaca.Platform;

/// <summary>
/// How much room a text takes on the screen, known without a window: the advance widths of the
/// HUD's faces (DejaVu Sans and DejaVu Sans Bold) for printable ASCII, a generous width for
/// everything else. The window draws with the same faces, so a measure here matches what a
/// player sees to within a few pixels; layout code (labels, the combo line) relies on it.
/// </summary>
public static class TextMetrics
{
    // Advance widths in thousandths of the font size, characters 32 to 126.
    private static readonly short[] Regular =
    [
        318, 401, 460, 838, 636, 950, 780, 275, 390, 390, 500, 838, 318, 361, 318, 337, 636, 636, 636, 636, 636, 636, 636, 636,
        636, 636, 337, 337, 838, 838, 838, 531, 1000, 684, 686, 698, 770, 632, 575, 775, 752, 295, 295, 656, 557, 863, 748, 787,
        603, 787, 695, 635, 611, 732, 684, 989, 685, 611, 685, 390, 337, 390, 838, 500, 500, 613, 635, 550, 635, 615, 352, 635,
        634, 278, 278, 579, 278, 974, 634, 612, 635, 635, 411, 521, 392, 634, 592, 818, 592, 592, 525, 636, 337, 636, 838,
    ];

    private static readonly short[] Bold =
    [
        348, 456, 521, 838, 696, 1002, 872, 306, 457, 457, 523, 838, 380, 415, 380, 365, 696, 696, 696, 696, 696, 696, 696, 696,
        696, 696, 400, 400, 838, 838, 838, 580, 1000, 774, 762, 734, 830, 683, 683, 821, 837, 372, 372, 775, 637, 995, 837, 850,
        733, 850, 770, 720, 682, 812, 774, 1103, 771, 724, 725, 457, 365, 457, 838, 500, 500, 675, 716, 593, 716, 678, 435, 716,
        712, 343, 343, 665, 343, 1042, 712, 687, 716, 716, 493, 595, 478, 712, 652, 924, 645, 652, 582, 712, 365, 712, 838,
    ];

    /// <summary>Height of one line, as a multiple of the font size (the window's line spacing).</summary>
    public const float LineHeight = 1.15f;

    /// <summary>How far an italic line leans out past its last letter, as a multiple of the font size.</summary>
    public const float ItalicLean = 0.17f;

    /// <summary>Advance of one character at a font size.</summary>
    public static float Advance(int codepoint, float size, bool bold)
    {
        if (codepoint >= 32 && codepoint <= 126) return (bold ? Bold : Regular)[codepoint - 32] * 0.001f * size;
        if (codepoint < 32) return 0f;
        // Accented Latin letters are as wide as the plain ones at most; anything else gets a full square.
        if (codepoint < 0x250) return (bold ? 0.86f : 0.80f) * size;
        return size;
    }

    /// <summary>
    /// Width and height of a text in the units of its font size. With <paramref name="rich"/> the
    /// markup is read (sizes, bold, italics) and not counted; the widest line gives the width.
    /// Plain text is measured without allocating.
    /// </summary>
    public static (float Width, float Height) Measure(string text, float fontSize, FontStyle style, bool rich)
    {
        bool bold = (style & FontStyle.Bold) != 0, italic = (style & FontStyle.Italic) != 0;
        if (!rich || text.IndexOf('<') < 0) return MeasurePlain(text, fontSize, bold, italic);

        float width = 0f, line = 0f, lineSize = 0f, height = 0f, lean = 0f;
        foreach (var run in RichText.Parse(text))
        {
            float size = run.Size ?? fontSize;
            bool b = bold || run.Bold, it = italic || run.Italic;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    width = MathF.Max(width, line + lean);
                    height += (lineSize > 0 ? lineSize : fontSize) * LineHeight;
                    line = 0f; lineSize = 0f; lean = 0f;
                    continue;
                }
                line += Advance(rune.Value, size, b);
                lineSize = MathF.Max(lineSize, size);
                lean = it ? ItalicLean * size : 0f;
            }
        }
        width = MathF.Max(width, line + lean);
        height += (lineSize > 0 ? lineSize : fontSize) * LineHeight;
        return (width, height);
    }

    private static (float, float) MeasurePlain(string text, float size, bool bold, bool italic)
    {
        float width = 0f, line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            line += Advance(cp, size, bold);
        }
        width = MathF.Max(width, line);
        if (italic && width > 0) width += ItalicLean * size;
        return (width, lines * size * LineHeight);
    }
}
