/*
 * Turns marked-up text into a flat list of styled runs. One scan gathers literal characters in a
 * buffer while a list of open tags holds the style in force. Each accepted tag first flushes the
 * buffer as a run in the old style, then changes the list, and a last flush takes what remains at
 * the end. Stripping markup joins the texts of those same runs, so it agrees with the parser on
 * what counts as a tag. All working state is local to a call.
 */
using System.Globalization;

namespace Kovalamaca.Platform;

/// <summary>A stretch of text in one style. Null colour or size means the text's own.</summary>
public readonly record struct RichRun(string Text, Color? Color, float? Size, bool Bold, bool Italic);

/// <summary>
/// Reads the markup of a text: &lt;color=#RRGGBB&gt; or #RRGGBBAA, &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt;,
/// nested and closed by &lt;/color&gt;, &lt;/size&gt;, &lt;/b&gt;, &lt;/i&gt;. Anything that is not one of these
/// tags, or not well formed, is kept as literal text. Tags left open run to the end.
/// </summary>
public static class RichText
{
    private enum TagKind { Color, Size, Bold, Italic }

    /// <summary>
    /// Color is meaningful only for a Color tag and Size only for a Size tag; the other field holds
    /// its default.
    /// </summary>
    private readonly record struct OpenTag(TagKind Kind, Color Color, float Size);

    /// <summary>The runs of a text, in order; adjacent text in one style forms one run.</summary>
    public static List<RichRun> Parse(string text)
    {
        var runs = new List<RichRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the runs of a text.</summary>
    public static void Parse(string text, List<RichRun> runs)
    {
        runs.Clear();
        var open = new List<OpenTag>();
        var sb = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows, which fails the first test. A rejected tag
                // adds only its '<' to the buffer and the scan resumes one character on, so in
                // "<<b>" the first '<' stays literal and <b> still opens.
                if (close > i && TryReadTag(text.AsSpan(i + 1, close - i - 1), out bool closing, out var tag))
                {
                    bool applied;
                    if (closing)
                    {
                        // Searches from the innermost tag outwards and removes just the match, so
                        // tags may overlap: in "<b><i>x</b>y" the y is still italic. A closing tag
                        // with no open partner stays as literal text.
                        int at = open.Count - 1;
                        while (at >= 0 && open[at].Kind != tag.Kind) at--;
                        applied = at >= 0;
                        if (applied)
                        {
                            // Must come before the list changes, because Flush reads the style of
                            // the buffered text from it.
                            Flush(sb, open, runs);
                            open.RemoveAt(at);
                        }
                    }
                    else
                    {
                        Flush(sb, open, runs);
                        open.Add(tag);
                        applied = true;
                    }
                    if (applied)
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush(sb, open, runs);
    }

    /// <summary>The text with its markup taken out (what a reader sees).</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text);
        // Empty text gives no runs, so it goes on to the builder and returns an empty string.
        if (runs.Count == 1) return runs[0].Text;
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>Reads #RRGGBB or #RRGGBBAA (the hash optional); false for anything else.</summary>
    public static bool TryParseHexColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha byte, so both forms unpack alike: 112233 becomes
        // 112233FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// A closing tag reports only its kind; names match in any letter case, but spaces inside the
    /// brackets make a tag fail.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out bool closing, out OpenTag tag)
    {
        tag = default;
        closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            var name = body[1..];
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag = new OpenTag(TagKind.Color, default, 0); return true; }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag = new OpenTag(TagKind.Size, default, 0); return true; }
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new OpenTag(TagKind.Bold, default, 0); return true; }
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag = new OpenTag(TagKind.Italic, default, 0); return true; }
            return false;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new OpenTag(TagKind.Bold, default, 0); return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag = new OpenTag(TagKind.Italic, default, 0); return true; }
        int eq = body.IndexOf('=');
        // Rejects both a missing '=' (-1) and an empty key (0).
        if (eq <= 0) return false;
        var key = body[..eq];
        var value = Unquote(body[(eq + 1)..]);
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            // The hash is required here, although TryParseHexColor accepts digits without it.
            if (value.Length == 0 || value[0] != '#' || !TryParseHexColor(value, out var c)) return false;
            tag = new OpenTag(TagKind.Color, c, 0);
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // Written as !(size > 0f) so that NaN is refused along with zero and negative sizes.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f) || float.IsInfinity(size)) return false;
            tag = new OpenTag(TagKind.Size, default, size);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Removes one pair of matching quotes; the length test keeps a lone quote character from
    /// counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// An empty buffer adds no run, so "&lt;b&gt;&lt;/b&gt;" leaves no trace.
    /// </summary>
    private static void Flush(System.Text.StringBuilder sb, List<OpenTag> open, List<RichRun> runs)
    {
        if (sb.Length == 0) return;
        Color? color = null;
        float? size = null;
        bool bold = false, italic = false;
        // Goes from outermost to innermost, so the latest colour or size wins, while one open bold
        // or italic tag is enough to set its flag.
        foreach (var t in open)
        {
            switch (t.Kind)
            {
                case TagKind.Color: color = t.Color; break;
                case TagKind.Size: size = t.Size; break;
                case TagKind.Bold: bold = true; break;
                case TagKind.Italic: italic = true; break;
            }
        }
        var run = new RichRun(sb.ToString(), color, size, bold, italic);
        sb.Clear();
        if (runs.Count > 0)
        {
            var last = runs[^1];
            // Tags that cancel out would otherwise split a run: "a<b></b>c" flushes a and c
            // separately in one style, and they join here as "ac".
            if (last.Color == run.Color && last.Size == run.Size && last.Bold == run.Bold && last.Italic == run.Italic)
            {
                runs[^1] = last with { Text = last.Text + run.Text };
                return;
            }
        }
        runs.Add(run);
    }
}
